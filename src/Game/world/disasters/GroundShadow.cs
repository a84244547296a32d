using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// A warning on the ground under something falling: keeps its node on the ground straight below its parent,
/// growing darker and wider as the parent comes down. Main thread only.
/// </summary>
public sealed class GroundShadow : Behaviour
{
    /// <summary>Width when the parent is at <see cref="FromHeight"/> and above.</summary>
    public float FarWidth = 20f;

    /// <summary>Width when the parent reaches the ground.</summary>
    public float NearWidth = 90f;

    public float FromHeight = 326f;

    protected override void Update()
    {
        var parent = Node.Parent;
        if (parent == null)
        {
            return;
        }

        var p = parent.Position;
        float t = Math.Clamp(p.Y / FromHeight, 0f, 1f);
        float width = NearWidth + ((FarWidth - NearWidth) * t);

        // The parent may be scaled; the shadow's size is meant in world units.
        var s = parent.LossyScale;
        Node.LocalScale = new Vector3(width / MathF.Max(s.X, 1e-3f), 0.4f / MathF.Max(s.Y, 1e-3f), width / MathF.Max(s.Z, 1e-3f));
        Node.Position = new Vector3(p.X, 0.5f, p.Z);
        Node.Rotation = Quaternion.Identity;
    }
}
