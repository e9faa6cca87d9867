using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>A window pane of a building model, in the model's own space: its centre, the way it faces, the way its width runs.</summary>
public readonly record struct Pane(Vector3 Centre, Vector3 Normal, Vector3 Along, float Width, float Height);
