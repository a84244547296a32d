using System.Numerics;
using Raylib_cs;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Every instance group's matrices in one vertex buffer, sent once a frame and read by both the shadow pass and the
/// lit pass (raylib's own instanced draw makes and deletes a buffer per call). Three buffers take turns, so a frame
/// never writes into one the GPU may still read. Window thread only.
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    private const int Ring = 3;
    private const int MatrixBytes = 64;

    /// <summary>raylib's instanced shaders read the instance matrix from this attribute and the next three.</summary>
    private const uint Attribute = 8;

    private readonly uint[] m_Vbo = new uint[Ring];
    private readonly int[] m_Capacity = new int[Ring];
    private Matrix4x4[] m_Staging = new Matrix4x4[4096];
    private int m_Turn;
    private uint m_Nothing;

    /// <summary>Bytes sent last frame.</summary>
    public int LastBytesSent { get; private set; }

    /// <summary>Copies every group's matrices (in the GPU's column order) into this frame's buffer and sends it.</summary>
    public unsafe void Upload(List<InstanceGroup> groups)
    {
        int total = 0;
        foreach (var g in groups)
        {
            total += g.Count;
        }

        if (total > m_Staging.Length)
        {
            m_Staging = new Matrix4x4[Math.Max(total, m_Staging.Length * 2)];
        }

        int at = 0;
        foreach (var g in groups)
        {
            g.First = at;
            var src = g.Transforms;
            for (int i = 0; i < g.Count; i++)
            {
                m_Staging[at + i] = Matrix4x4.Transpose(src[i]);
            }

            at += g.Count;
        }

        m_Turn = (m_Turn + 1) % Ring;
        LastBytesSent = total * MatrixBytes;
        if (total == 0)
        {
            return;
        }

        fixed (Matrix4x4* data = m_Staging)
        {
            if (m_Capacity[m_Turn] < total)
            {
                if (m_Vbo[m_Turn] != 0)
                {
                    Rlgl.UnloadVertexBuffer(m_Vbo[m_Turn]);
                }

                // Room to grow, so a crowd getting bigger does not make a buffer every frame.
                int capacity = Math.Max(total + (total / 2), 1024);
                m_Vbo[m_Turn] = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
                m_Capacity[m_Turn] = capacity;
            }

            Rlgl.DisableVertexArray();
            Rlgl.UpdateVertexBuffer(m_Vbo[m_Turn], data, total * MatrixBytes, 0);
            Rlgl.DisableVertexBuffer();
        }
    }

    /// <summary>
    /// Draws a group's instances of <paramref name="mesh"/> with the shader already enabled and its uniforms set.
    /// </summary>
    public void Draw(Mesh mesh, InstanceGroup group)
    {
        if (group.Count == 0 || m_Vbo[m_Turn] == 0)
        {
            return;
        }

        Draw(mesh, m_Vbo[m_Turn], group.First, group.Count);
    }

    /// <summary>
    /// Draws one instance of <paramref name="mesh"/> squeezed to a point (nothing shows) with the shader enabled: the
    /// software renderer builds its code for a shader at the shader's first draw, which costs a frame several
    /// milliseconds; better while loading than in the first frame that needs it.
    /// </summary>
    public unsafe void DrawNothing(Mesh mesh)
    {
        if (m_Nothing == 0)
        {
            var zero = default(Matrix4x4);
            m_Nothing = Rlgl.LoadVertexBuffer(&zero, MatrixBytes, false);
        }

        Draw(mesh, m_Nothing, 0, 1);
    }

    private static unsafe void Draw(Mesh mesh, uint vbo, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(Attribute + i);
            Rlgl.SetVertexAttribute(Attribute + i, 4, Rlgl.FLOAT, false, MatrixBytes, (first * MatrixBytes) + (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(Attribute + i, 1);
        }

        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < Ring; i++)
        {
            if (m_Vbo[i] != 0)
            {
                Rlgl.UnloadVertexBuffer(m_Vbo[i]);
                m_Vbo[i] = 0;
                m_Capacity[i] = 0;
            }
        }

        if (m_Nothing != 0)
        {
            Rlgl.UnloadVertexBuffer(m_Nothing);
            m_Nothing = 0;
        }
    }
}
