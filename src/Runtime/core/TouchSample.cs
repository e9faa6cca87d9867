namespace Duskride.Runtime;

/// <summary>One touch reading: screen position in pixels (origin bottom left, as phones report it), phase, and seconds since it last changed.</summary>
public readonly record struct TouchSample(Vec2 position, TouchPhase phase, float deltaTime, int fingerId = 0);
