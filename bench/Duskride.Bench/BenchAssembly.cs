namespace Duskride.Bench;

/// <summary>Anchors the benchmark switcher on this assembly.</summary>
public static class BenchAssembly;
