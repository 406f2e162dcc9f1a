namespace Furrow.Desktop.Rendering;

/// <summary>What one frame cost the GPU side: draw calls and bytes sent to GPU buffers and textures.</summary>
public sealed class RenderStats
{
    public int DrawCalls;
    /// <summary>Triangles sent to the GPU this frame (the software rasteriser's cost follows these).</summary>
    public long Triangles;
    public long BytesUploaded;
    public int MeshUploads;
    public int TextureUploads;
    /// <summary>Meshes left out because their bounds were outside the camera's view.</summary>
    public int Culled;

    public void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        BytesUploaded = 0;
        MeshUploads = 0;
        TextureUploads = 0;
        Culled = 0;
    }
}
