using Nivra.Engine.Rendering;

namespace Nivra.Engine.Raylib.Rendering;

/// <summary>
/// Everything drawn with one mesh in one view: the visible instances of each sub-mesh (opaque and
/// see-through kept apart) and the GPU buffer they are uploaded to before drawing.
/// </summary>
public sealed unsafe class MeshBatch : IDisposable
{
    private readonly InstanceList[] _opaque;
    private readonly InstanceList[] _transparent;
    private InstanceData[] _staging = new InstanceData[16];
    private uint _instanceBuffer;
    private int _capacity;

    public MeshBatch(Mesh mesh)
    {
        Mesh = mesh;
        Gpu = new GpuMesh(mesh);
        _opaque = new InstanceList[Gpu.SubMeshCount];
        _transparent = new InstanceList[Gpu.SubMeshCount];
        for (int s = 0; s < Gpu.SubMeshCount; s++)
        {
            _opaque[s] = new InstanceList();
            _transparent[s] = new InstanceList();
        }
    }

    public Mesh Mesh { get; }

    public GpuMesh Gpu { get; }

    /// <summary>Frame number of the last view that drew this mesh; unused batches are let go.</summary>
    public long LastUsedFrame { get; set; }

    public bool HasTransparent { get; private set; }

    public int InstanceCount { get; private set; }

    public void Clear()
    {
        for (int s = 0; s < _opaque.Length; s++)
        {
            _opaque[s].Count = 0;
            _transparent[s].Count = 0;
        }
        HasTransparent = false;
        InstanceCount = 0;
    }

    /// <summary>Adds an instance at <paramref name="distance"/> metres from the eye (opaque ones draw nearest first).</summary>
    public void Add(int subMesh, in InstanceData instance, float distance)
    {
        bool seeThrough = instance.Color.W < 0.999f;
        // See-through instances draw farthest first so nearer ones blend over them.
        (seeThrough ? _transparent : _opaque)[subMesh].Add(instance, seeThrough ? -distance : distance);
        HasTransparent |= seeThrough;
        InstanceCount++;
    }

    /// <summary>Copies this view's instances into the GPU buffer, growing it when needed.</summary>
    public void Upload()
    {
        if (_staging.Length < InstanceCount)
            Array.Resize(ref _staging, Math.Max(InstanceCount, _staging.Length * 2));
        int at = 0;
        foreach (var list in _opaque)
            at = list.SortedCopyTo(_staging, at);
        foreach (var list in _transparent)
            at = list.SortedCopyTo(_staging, at);
        if (_capacity < at)
        {
            if (_instanceBuffer != 0)
                Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _capacity = Math.Max(at, _capacity * 2);
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _capacity * InstanceData.Stride, true);
        }
        fixed (InstanceData* data = _staging)
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, at * InstanceData.Stride, 0);
    }

    /// <summary>
    /// Draws the opaque or the see-through instances; returns the number of draw calls and adds the
    /// triangles drawn. Every <paramref name="flushAfter"/> triangles (counted in
    /// <paramref name="unflushed"/> across batches) the commands are handed to the driver: by
    /// triangles, since one instance of a merged tile is as much work as hundreds of a lamp post's.
    /// </summary>
    public int Draw(bool transparent, ref long triangles, ref int unflushed, int flushAfter)
    {
        int calls = 0;
        int first = 0;
        if (transparent)
        {
            foreach (var list in _opaque)
                first += list.Count;
        }
        var lists = transparent ? _transparent : _opaque;
        for (int s = 0; s < lists.Length; s++)
        {
            int count = lists[s].Count;
            int perInstance = 0;
            foreach (var chunk in Gpu.Chunks)
                perInstance += chunk.Ranges[s].Count / 3;
            for (int done = 0; done < count;)
            {
                int slice = Math.Clamp((flushAfter - unflushed) / Math.Max(perInstance, 1), 1, count - done);
                foreach (var chunk in Gpu.Chunks)
                {
                    var range = chunk.Ranges[s];
                    if (range.Count == 0)
                        continue;
                    Rlgl.EnableVertexArray(chunk.Vao);
                    BindInstances(first + done);
                    if (chunk.WideIndices)
                        GlCommands.DrawWideElementsInstanced(range.First, range.Count, slice);
                    else
                        Rlgl.DrawVertexArrayElementsInstanced(range.First, range.Count, null, slice);
                    calls++;
                }
                triangles += (long)perInstance * slice;
                done += slice;
                unflushed += perInstance * slice;
                if (unflushed >= flushAfter)
                {
                    GlCommands.Flush();
                    unflushed = 0;
                }
            }
            first += count;
        }
        Rlgl.DisableVertexArray();
        return calls;
    }

    public void Dispose()
    {
        if (_instanceBuffer != 0)
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        Gpu.Dispose();
    }

    /// <summary>Points the instance attributes of the bound vertex array at instance <paramref name="first"/> on.</summary>
    private void BindInstances(int first)
    {
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        int offset = first * InstanceData.Stride;
        for (int column = 0; column < 4; column++)
        {
            uint slot = (uint)(SceneShader.InstanceMatrixAttribute + column);
            Rlgl.SetVertexAttribute(slot, 4, Rlgl.FLOAT, false, InstanceData.Stride, offset + column * 16);
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
        Rlgl.SetVertexAttribute(SceneShader.InstanceColorAttribute, 4, Rlgl.FLOAT, false, InstanceData.Stride, offset + 64);
        Rlgl.EnableVertexAttribute(SceneShader.InstanceColorAttribute);
        Rlgl.SetVertexAttributeDivisor(SceneShader.InstanceColorAttribute, 1);
    }

    /// <summary>Instances with their sort keys; nearest first after sorting, so the depth test spares hidden pixels.</summary>
    private sealed class InstanceList
    {
        private InstanceData[] _items = new InstanceData[8];
        private float[] _keys = new float[8];

        public int Count { get; set; }


        public void Add(in InstanceData item, float key)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _keys, _items.Length);
            }
            _keys[Count] = key;
            _items[Count++] = item;
        }

        public int SortedCopyTo(InstanceData[] target, int at)
        {
            Array.Sort(_keys, _items, 0, Count);
            Array.Copy(_items, 0, target, at, Count);
            return at + Count;
        }
    }
}
