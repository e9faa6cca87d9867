using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>Raised once per detected beat, on the frame thread; scene files may bind operations to it.</summary>
public sealed class OnBeatEventHandler : UiEvent;
