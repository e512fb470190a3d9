namespace Trailblaze.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional main texture and a lighting mode.</summary>
public sealed class Material
{
    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; set; }

    /// <summary>Tint multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; }

    /// <summary>The main texture; may be swapped at run time.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Texture repeats per unit of UV.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>Unlit surfaces ignore sun and fog (menus, HUD, sky).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended with alpha and drawn after opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draws on top of everything its camera has drawn before (HUD overlays).</summary>
    public bool IgnoreDepth { get; set; }

    /// <summary>Properties by shader name, for code that addresses the main texture as "_MainTex".</summary>
    public Texture? GetTexture(string property) => property == "_MainTex" ? MainTexture : null;

    public void SetTexture(string property, Texture? texture)
    {
        if (property == "_MainTex") MainTexture = texture;
    }

    public Material Clone() => (Material)MemberwiseClone();
}
