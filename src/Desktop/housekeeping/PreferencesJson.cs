using System.Text.Json.Serialization;

namespace Duskride.Desktop;

/// <summary>Compiled JSON reading and writing of the preferences, so start-up pays no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(HostPreferences))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
