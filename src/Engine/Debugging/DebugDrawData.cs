using System.Runtime.InteropServices;
using ImGuiNET;

namespace Engine;

/// <summary>One vertex of the debug panel: window pixels (origin top-left, y down), atlas uv, colour packed R in the low byte.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DebugVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public uint Color;
}

/// <summary>
/// Triangles that share a texture and a clip rectangle: <see cref="ElementCount"/> indices from
/// <see cref="IndexOffset"/>, each counted from <see cref="VertexOffset"/>. The clip rectangle is
/// (left, top, right, bottom) in window pixels.
/// </summary>
public readonly record struct DebugDrawCommand(Vector4 ClipRect, nint TextureId, int VertexOffset, int IndexOffset, int ElementCount);

/// <summary>
/// The panel's last frame as plain arrays, copied out of the interface library after it rendered,
/// so a backend draws it without calling into the library and a test reads it without a GPU.
/// The arrays grow to the largest frame seen and are reused, so a frame allocates nothing.
/// </summary>
public sealed class DebugDrawData
{
    DebugVertex[] _vertices = new DebugVertex[4096];
    ushort[] _indices = new ushort[8192];
    DebugDrawCommand[] _commands = new DebugDrawCommand[64];
    int _vertexCount, _indexCount, _commandCount;

    public ReadOnlySpan<DebugVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);
    public ReadOnlySpan<DebugDrawCommand> Commands => _commands.AsSpan(0, _commandCount);
    public bool IsEmpty => _commandCount == 0;

    /// <summary>The vertex an index of <paramref name="command"/> points at.</summary>
    public ref readonly DebugVertex VertexOf(in DebugDrawCommand command, int element) =>
        ref _vertices[command.VertexOffset + _indices[command.IndexOffset + element]];

    public void Clear() => _vertexCount = _indexCount = _commandCount = 0;

    internal unsafe void CopyFrom(ImDrawDataPtr data)
    {
        Clear();
        if (data.NativePtr == null || !data.Valid) return;
        Reserve(ref _vertices, data.TotalVtxCount);
        Reserve(ref _indices, data.TotalIdxCount);
        for (int l = 0; l < data.CmdListsCount; l++)
        {
            var list = data.CmdListsRange[l];
            int vertexBase = _vertexCount, indexBase = _indexCount;
            int vn = list.VtxBuffer.Size, inn = list.IdxBuffer.Size;
            new ReadOnlySpan<DebugVertex>((void*)list.VtxBuffer.Data, vn).CopyTo(_vertices.AsSpan(vertexBase));
            new ReadOnlySpan<ushort>((void*)list.IdxBuffer.Data, inn).CopyTo(_indices.AsSpan(indexBase));
            _vertexCount += vn;
            _indexCount += inn;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                // No callbacks are registered; an empty command draws nothing.
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
                _commands[_commandCount++] = new DebugDrawCommand(cmd.ClipRect, cmd.TextureId,
                    vertexBase + (int)cmd.VtxOffset, indexBase + (int)cmd.IdxOffset, (int)cmd.ElemCount);
            }
        }
    }

    static void Reserve<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }
}
