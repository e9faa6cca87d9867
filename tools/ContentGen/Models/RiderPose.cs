using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>Where a rider's joints sit on a bike (right side; the left mirrors it).</summary>
public sealed record RiderPose(
    Vector3 Hip,
    Vector3 Shoulder,
    Vector3 Head,
    Vector3 Elbow,
    Vector3 Hand,
    Vector3 Knee,
    Vector3 Foot);
