using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's +z with +y up. Converts between world points and window pixels.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 3000f;

    /// <summary>Lower depths draw first; the highest-depth enabled camera is the main one.</summary>
    public int Depth { get; set; }

    /// <summary>The camera the game sees through: the enabled camera with the highest depth.</summary>
    public static Camera? Main(Loop.GameEngine engine) => engine.Render.MainCamera;

    public Vector2 ScreenSize => Engine.Input.ScreenSize;

    /// <summary>World to view space: x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>A world point to window pixels (origin top-left) and its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var size = ScreenSize;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float aspect = size.X / MathF.Max(1, size.Y);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float ndcX = v.X / (z * tan * aspect);
        float ndcY = v.Y / (z * tan);
        return new Vector3((ndcX + 1) * 0.5f * size.X, (1 - ndcY) * 0.5f * size.Y, v.Z);
    }

    /// <summary>The ray from the camera through a window pixel, as origin and unit direction in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float aspect = size.X / MathF.Max(1, size.Y);
        float ndcX = (screen.X / MathF.Max(1, size.X) * 2) - 1;
        float ndcY = 1 - (screen.Y / MathF.Max(1, size.Y) * 2);
        var local = Vector3.Normalize(new Vector3(ndcX * tan * aspect, ndcY * tan, 1));
        var dir = Vector3.Transform(local, Node.Rotation);
        return (Node.Position, Vector3.Normalize(dir));
    }

    protected internal override void OnEnable() => Engine.Render.Add(this);

    protected internal override void OnDisable() => Engine.Render.Remove(this);
}
