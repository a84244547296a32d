using System.Numerics;

namespace Wrecktown.Desktop.Rendering;

/// <summary>What a perspective camera sees, in game space, as six planes facing inward; tests bounding spheres.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 m_Eye;
    private readonly Vector3 m_Forward;
    private readonly Vector3 m_Top;
    private readonly Vector3 m_Bottom;
    private readonly Vector3 m_Left;
    private readonly Vector3 m_Right;
    private readonly float m_Near;
    private readonly float m_Far;
    private readonly bool m_Valid;

    /// <param name="fieldOfView">Vertical, in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fieldOfView, float aspect, float near, float far)
    {
        m_Eye = eye;
        m_Forward = Vector3.Normalize(forward);
        up = Vector3.Normalize(up);
        right = Vector3.Normalize(right);
        float a = fieldOfView * MathF.PI / 360f;
        float b = MathF.Atan(MathF.Tan(a) * aspect);
        m_Top = (m_Forward * MathF.Sin(a)) - (up * MathF.Cos(a));
        m_Bottom = (m_Forward * MathF.Sin(a)) + (up * MathF.Cos(a));
        m_Right = (m_Forward * MathF.Sin(b)) - (right * MathF.Cos(b));
        m_Left = (m_Forward * MathF.Sin(b)) + (right * MathF.Cos(b));
        m_Near = near;
        m_Far = far;
        m_Valid = float.IsFinite(a + b) && a > 0 && aspect > 0;
    }

    /// <summary>False only when the sphere lies wholly outside; a frustum made with nothing sees everything.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        if (!m_Valid)
        {
            return true;
        }

        var d = centre - m_Eye;
        float z = Vector3.Dot(d, m_Forward);
        return z >= m_Near - radius && z <= m_Far + radius
            && Vector3.Dot(d, m_Top) >= -radius && Vector3.Dot(d, m_Bottom) >= -radius
            && Vector3.Dot(d, m_Left) >= -radius && Vector3.Dot(d, m_Right) >= -radius;
    }
}
