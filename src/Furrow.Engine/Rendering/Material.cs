namespace Furrow.Engine;

/// <summary>How a material uses the mesh's vertex colours.</summary>
public enum VertexColorMode
{
    /// <summary>Vertex colours are ignored.</summary>
    Off,
    /// <summary>Vertex colour multiplies the material colour.</summary>
    Multiply,
    /// <summary>
    /// The four channels are weights of <see cref="Material.LayerColors"/> over the base colour:
    /// (1,0,0,0) shows layer 0, (0,0,0,0) the base. Painted field ground uses this.
    /// </summary>
    LayerMask,
    /// <summary>
    /// As <see cref="LayerMask"/>, but the weights are read from <see cref="Material.MaskTexture"/> at the
    /// mesh's texture coordinates (unscaled), so the paint can be finer than the mesh.
    /// </summary>
    TextureMask,
}

/// <summary>How a surface is drawn: colour, texture, lighting, transparency and vertex colours.</summary>
[SharedAsset]
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    /// <summary>The layer weights of <see cref="VertexColorMode.TextureMask"/>.</summary>
    public Texture? MaskTexture { get; set; }
    /// <summary>Texture coordinates are multiplied by this (tiling).</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;
    public bool Lit { get; set; } = true;
    /// <summary>Drawn after opaque surfaces, back to front, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }
    public VertexColorMode VertexColors { get; set; } = VertexColorMode.Off;
    /// <summary>Ground layers picked by the vertex-colour channels in <see cref="VertexColorMode.LayerMask"/>.</summary>
    public Color[] LayerColors { get; } = { Color.White, Color.White, Color.White, Color.White };
    /// <summary>
    /// In <see cref="VertexColorMode.LayerMask"/> and <see cref="VertexColorMode.TextureMask"/>: a texture that
    /// multiplies the colour of layer <see cref="LayerDetailIndex"/>, laid over the world's ground plane (X, Z)
    /// and repeated every 1 / <see cref="LayerDetailScale"/> metres, so one layer can show fine rows or grain
    /// that run on seamlessly from one mesh to the next. Null: every layer is its flat colour.
    /// </summary>
    public Texture? LayerDetail { get; set; }
    /// <summary>The layer (0..3) <see cref="LayerDetail"/> textures.</summary>
    public int LayerDetailIndex { get; set; } = 3;
    /// <summary>Repeats of <see cref="LayerDetail"/> a metre.</summary>
    public float LayerDetailScale { get; set; } = 1f;
    /// <summary>Draws both faces (leaves, flat signs).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Lower draws first within opaque or transparent surfaces.</summary>
    public int RenderQueue { get; set; }

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color, bool lit = true) : this(name)
    {
        Color = color;
        Lit = lit;
    }

    /// <summary>A copy with its own settings (a renderer's own instance).</summary>
    public Material Copy(string? name = null)
    {
        var m = new Material(name ?? Name)
        {
            Color = Color, MainTexture = MainTexture, MaskTexture = MaskTexture, TextureScale = TextureScale, Lit = Lit, Transparent = Transparent,
            VertexColors = VertexColors, DoubleSided = DoubleSided, RenderQueue = RenderQueue,
            LayerDetail = LayerDetail, LayerDetailIndex = LayerDetailIndex, LayerDetailScale = LayerDetailScale,
        };
        LayerColors.CopyTo(m.LayerColors, 0);
        return m;
    }

    public override string ToString() => $"Material '{Name}'";
}
