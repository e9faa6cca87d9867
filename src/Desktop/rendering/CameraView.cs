using System.Numerics;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>A game camera turned into OpenGL terms for one frame: where it is, its axes, and its view-projection.</summary>
public readonly struct CameraView
{
    public CameraView(Vec3 position, Rotation rotation, float fieldOfView, float near, float far, float aspect, Vector3 shake)
    {
        Position = GlSpace.Point(position) + shake;
        var q = GlSpace.Turn(rotation);
        Forward = Vector3.Transform(-Vector3.UnitZ, q);
        Up = Vector3.Transform(Vector3.UnitY, q);
        Right = Vector3.Cross(Forward, Up);
        FieldOfView = Math.Clamp(fieldOfView, 1f, 179f);
        Near = MathF.Max(0.01f, near);
        Far = MathF.Max(Near + 0.1f, far);
        Aspect = aspect;
        TanHalfFov = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var view = Matrix4x4.CreateLookAt(Position, Position + Forward, Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);
        ViewProjection = view * proj;
    }

    public Vector3 Position { get; }

    public Vector3 Forward { get; }

    public Vector3 Up { get; }

    public Vector3 Right { get; }

    public float FieldOfView { get; }

    public float Near { get; }

    public float Far { get; }

    public float Aspect { get; }

    public float TanHalfFov { get; }

    /// <summary>System.Numerics layout (row vectors).</summary>
    public Matrix4x4 ViewProjection { get; }

    public Raylib_cs.Camera3D ToRaylib() => new(Position, Position + Forward, Up, FieldOfView, Raylib_cs.CameraProjection.Perspective);

    /// <summary>Whether a sphere can be seen at all; a cheap test against the view cone's four sides and its depth range.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - Position;
        var z = Vector3.Dot(d, Forward);
        if (z < -radius || z - radius > Far)
            return false;
        var tanV = TanHalfFov;
        var tanH = tanV * Aspect;
        var x = MathF.Abs(Vector3.Dot(d, Right));
        var y = MathF.Abs(Vector3.Dot(d, Up));
        return x - radius * MathF.Sqrt(1 + tanH * tanH) <= z * tanH && y - radius * MathF.Sqrt(1 + tanV * tanV) <= z * tanV;
    }
}
