using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>Raised every analysed frame with the twelve band values (the same array, refilled each time).</summary>
public sealed class OnSpectrumEventHandler : UiEvent<float[]>;
