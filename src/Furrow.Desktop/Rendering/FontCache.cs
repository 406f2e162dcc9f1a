/*
 * Draws and measures UI text with raylib fonts made on demand, one per whole pixel size. Drawing
 * and measuring both go through Get, which rasterises a size once and keeps it until Dispose, and
 * both apply the same spacing and bold offset so that measured widths match what is drawn. They
 * also share one scratch buffer for the UTF-8 text, so calls must not overlap. Loading uploads a
 * texture, so the raylib window must be open by then.
 */
using System.Diagnostics;
using System.Text;
using Furrow.Engine;
using Furrow.Engine.UI;
using Raylib_cs;
using FontStyle = Furrow.Engine.UI.FontStyle;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The UI font: the system's sans-serif TrueType file (found with <c>fc-match sans</c>) rasterised
/// at each pixel size the UI asks for, or raylib's built-in font when there is none.
/// </summary>
public sealed unsafe class FontCache : IDisposable, IFontMetrics
{
    const int MaxSizes = 24;
    /// <summary>
    /// The glyphs put in each font texture: 95 ASCII, 96 Latin-1 and 13 extras, 204 in all. A
    /// character outside this set has no glyph of its own, so new UI symbols must be added in
    /// BuildCodepoints.
    /// </summary>
    static readonly int[] Codepoints = BuildCodepoints();

    readonly Dictionary<int, Font> bySize = new();
    readonly byte[] utf8 = new byte[4096];

    public string? FontPath { get; }

    public FontCache(string? path = null)
    {
        FontPath = path ?? FindSystemFont();
        if (FontPath is null) Log.Info("No system font found (fc-match sans); using raylib's built-in font.");
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20B9, 0x2013, 0x2014, 0x2190, 0x2192, 0x25BC });
        return list.ToArray();
    }

    /// <summary>The file fontconfig picks for "sans", or null.</summary>
    public static string? FindSystemFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", "--format=%{file} sans") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (rounded), loading it the first time.</summary>
    public Font Get(float pixelSize)
    {
        // Rounded and clamped to 6..200, so 14.4 shares the 14 raster and 300 uses the 200 one;
        // callers still pass raylib their own size, which scales the glyphs.
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        if (bySize.TryGetValue(size, out var f)) return f;
        if (FontPath is null) return Raylib.GetFontDefault();
        if (bySize.Count >= MaxSizes)
        {
            // Snap to the nearest size already made rather than growing without bound.
            int best = bySize.Keys.MinBy(k => Math.Abs(k - size));
            return bySize[best];
        }
        fixed (int* cps = Codepoints)
        {
            // Raylib takes a C string, so the path needs its own terminating zero.
            var bytes = Encoding.UTF8.GetBytes(FontPath + "\0");
            fixed (byte* path = bytes) f = Raylib.LoadFontEx((sbyte*)path, size, cps, Codepoints.Length);
        }
        if (f.Texture.Id == 0) f = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // The default font is stored too when loading fails, so the file is not tried again for
        // this size.
        bySize[size] = f;
        return f;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="at"/>, without allocating.</summary>
    public void Draw(ReadOnlySpan<char> text, System.Numerics.Vector2 at, float pixelSize, FontStyle style, Raylib_cs.Color color)
    {
        if (text.IsEmpty) return;
        var font = Get(pixelSize);
        // One byte is held back for the terminator; text needing more than 4095 bytes makes
        // GetBytes throw.
        int n = Encoding.UTF8.GetBytes(text, utf8.AsSpan(0, utf8.Length - 1));
        utf8[n] = 0;
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, at, pixelSize, Spacing(pixelSize), color);
            // Bold is a second copy shifted right, by 2 pixels at size 48 and never less than 1;
            // MeasureWidth must add the same shift.
            if ((style & FontStyle.Bold) != 0) Raylib.DrawTextEx(font, (sbyte*)p, at + new System.Numerics.Vector2(MathF.Max(1f, pixelSize / 24f), 0), pixelSize, Spacing(pixelSize), color);
        }
    }

    float Spacing(float size) => FontPath is null ? size / 10f : 0f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty) return 0;
        var font = Get(fontSize);
        int n = Encoding.UTF8.GetBytes(text, utf8.AsSpan(0, utf8.Length - 1));
        utf8[n] = 0;
        float w;
        fixed (byte* p = utf8) w = Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, Spacing(fontSize)).X;
        if ((style & FontStyle.Bold) != 0) w += MathF.Max(1f, fontSize / 24f);
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    public void Dispose()
    {
        // Entries may hold raylib's shared default font, which is not this cache's to unload.
        foreach (var f in bySize.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        bySize.Clear();
    }
}
