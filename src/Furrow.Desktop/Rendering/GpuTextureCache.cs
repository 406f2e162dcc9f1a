using System.Runtime.CompilerServices;
using Furrow.Engine;
using Raylib_cs;
using Color32 = Furrow.Engine.Color32;
using Texture = Furrow.Engine.Texture;
using RenderTexture = Furrow.Engine.RenderTexture;
using FilterMode = Furrow.Engine.FilterMode;
using WrapMode = Furrow.Engine.WrapMode;
using RTexture = Raylib_cs.Texture2D;

namespace Furrow.Desktop.Rendering;

/// <summary>GPU copies of engine textures and render targets, re-uploaded only when their version changes.</summary>
public sealed unsafe class GpuTextureCache : IDisposable
{
    sealed class Entry
    {
        public RTexture Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        /// <summary>For a render target: the plain texture its last picture is copied into, the one that is sampled.</summary>
        public RTexture Shown;
        public int Version = -1;
        public int Width, Height;
        public FilterMode Filter = (FilterMode)(-1);
        public WrapMode Wrap = (WrapMode)(-1);
    }

    readonly ConditionalWeakTable<Texture, Entry> entries = new();
    readonly List<(WeakReference<Texture> Texture, Entry Entry)> all = new();
    readonly RenderStats stats;

    public GpuTextureCache(RenderStats stats) => this.stats = stats;

    Entry EntryOf(Texture t)
    {
        if (!entries.TryGetValue(t, out var e))
        {
            e = new Entry();
            entries.Add(t, e);
            all.Add((new WeakReference<Texture>(t), e));
        }
        return e;
    }

    /// <summary>The GPU texture to sample for <paramref name="texture"/>, uploading its pixels if they changed.</summary>
    public RTexture Get(Texture texture)
    {
        var e = EntryOf(texture);
        if (texture is Furrow.Engine.Texture2D t2) Sync(t2, e);
        else if (texture is RenderTexture rt) SyncTarget(rt, e);
        if (e.Filter != texture.FilterMode)
        {
            Raylib.SetTextureFilter(e.Texture, texture.FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
            e.Filter = texture.FilterMode;
        }
        if (e.Wrap != texture.WrapMode)
        {
            Raylib.SetTextureWrap(e.Texture, texture.WrapMode == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            e.Wrap = texture.WrapMode;
        }
        return e.Texture;
    }

    /// <summary>
    /// Copies the picture a camera just drew into <paramref name="texture"/> over to the plain texture
    /// that is sampled in its place. Drawing from a framebuffer's own texture makes a software GL
    /// (llvmpipe, Xvfb) finish the whole screen's pending drawing in the middle of the UI, on every
    /// frame the picture is shown, even when the target was not drawn into that frame. The copy is
    /// made only on the frames the camera draws.
    /// </summary>
    public void Present(RenderTexture texture)
    {
        var e = EntryOf(texture);
        if (!e.IsTarget || e.Shown.Id == 0) return;
        var t = e.Target.Texture;
        void* pixels = Rlgl.ReadTexturePixels(t.Id, t.Width, t.Height, t.Format);
        if (pixels == null) return;
        Rlgl.UpdateTexture(e.Shown.Id, 0, 0, t.Width, t.Height, t.Format, pixels);
        Raylib.MemFree(pixels);
        stats.BytesUploaded += t.Width * (long)t.Height * 4L;
        if (e.Texture.Id == e.Shown.Id) return;
        e.Texture = e.Shown;
        // Filter and wrap are set on the texture that is sampled.
        e.Filter = (FilterMode)(-1);
        e.Wrap = (WrapMode)(-1);
    }

    /// <summary>The GPU target a camera draws into.</summary>
    public RenderTexture2D GetTarget(RenderTexture texture)
    {
        var e = EntryOf(texture);
        SyncTarget(texture, e);
        return e.Target;
    }

    Color32[] rectScratch = Array.Empty<Color32>();
    Color32[] mipScratch = Array.Empty<Color32>();

    static void Load(Furrow.Engine.Texture2D t, Entry e, Color32* levels, int levelCount)
    {
        uint id = Rlgl.LoadTexture(levels, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, levelCount);
        e.Texture = new RTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = levelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
        e.Width = t.Width;
        e.Height = t.Height;
        e.Filter = (FilterMode)(-1);
        e.Wrap = (WrapMode)(-1);
    }

    void Sync(Furrow.Engine.Texture2D t, Entry e)
    {
        if (e.Version == t.Version) return;
        var pixels = t.Pixels;
        bool mipmapped = t.FilterMode == FilterMode.Trilinear;
        if (!mipmapped && e.Texture.Id != 0 && e.Width == t.Width && e.Height == t.Height && t.TryGetDirtyRect(out int rx, out int ry, out int rw, out int rh)
            && rw * rh < pixels.Length)
        {
            // Only the changed rectangle goes up (a brush stamp on a paint mask).
            if (rectScratch.Length < rw * rh) rectScratch = new Color32[Math.Max(rw * rh, 256)];
            for (int row = 0; row < rh; row++) pixels.Slice((ry + row) * t.Width + rx, rw).CopyTo(rectScratch.AsSpan(row * rw, rw));
            fixed (Color32* r = rectScratch) Raylib.UpdateTextureRec(e.Texture, new Rectangle(rx, ry, rw, rh), r);
            e.Version = t.Version;
            t.MarkUploaded();
            stats.BytesUploaded += rw * rh * 4L;
            stats.TextureUploads++;
            return;
        }
        if (mipmapped)
        {
            // The whole chain goes up at once, made here rather than by the GL.
            int levels = MipChain.Build(pixels, t.Width, t.Height, ref mipScratch);
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            fixed (Color32* p = mipScratch) Load(t, e, p, levels);
        }
        else
        {
            fixed (Color32* p = pixels)
            {
                if (e.Texture.Id != 0 && e.Width == t.Width && e.Height == t.Height && e.Texture.Mipmaps == 1)
                    Raylib.UpdateTexture(e.Texture, p);
                else
                {
                    if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                    Load(t, e, p, 1);
                }
            }
        }
        e.Version = t.Version;
        t.MarkUploaded();
        // A mipmapped texture sends its whole chain, a third more than its top level.
        stats.BytesUploaded += (mipmapped ? MipChain.TexelCount(t.Width, t.Height) : pixels.Length) * 4L;
        stats.TextureUploads++;
    }

    void SyncTarget(RenderTexture t, Entry e)
    {
        if (e.IsTarget && e.Version == t.Version) return;
        if (e.IsTarget) UnloadTarget(e);
        e.Target = Raylib.LoadRenderTexture(t.Width, t.Height);
        var format = e.Target.Texture.Format;
        uint shown = Rlgl.LoadTexture(null, t.Width, t.Height, format, 1);
        e.Shown = new RTexture { Id = shown, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = format };
        // Until the first copy the target itself is sampled (the copy starts out undefined).
        e.Texture = e.Target.Texture;
        e.IsTarget = true;
        e.Version = t.Version;
        e.Width = t.Width;
        e.Height = t.Height;
        e.Filter = (FilterMode)(-1);
        e.Wrap = (WrapMode)(-1);
    }

    /// <summary>Frees GPU copies of textures nobody holds any more.</summary>
    public void Sweep()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Texture.TryGetTarget(out _)) continue;
            Free(all[i].Entry);
            all.RemoveAt(i);
        }
    }

    static void UnloadTarget(Entry e)
    {
        Raylib.UnloadRenderTexture(e.Target);
        if (e.Shown.Id != 0) Rlgl.UnloadTexture(e.Shown.Id);
        e.Shown = default;
    }

    static void Free(Entry e)
    {
        if (e.IsTarget) UnloadTarget(e);
        else if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        e.Texture = default;
        e.IsTarget = false;
    }

    public void Dispose()
    {
        foreach (var (_, e) in all) Free(e);
        all.Clear();
        entries.Clear();
    }
}
