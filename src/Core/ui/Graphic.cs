namespace Plunge.Core;

/// <summary>A visible interface element: drawn in its node's rectangle with a colour and a material.</summary>
public abstract class Graphic : Component
{
    /// <summary>The shared interface material every graphic starts with; never changed by the system.</summary>
    public static readonly Material DefaultMaterial = new(Material.UiShader) { Name = "Default UI", Transparent = true };

    public Color Color = Color.white;

    /// <summary>What it renders with; null draws with the default look.</summary>
    public Material? Material = DefaultMaterial;

    /// <summary>Presses on it count as on the interface (and reach a button on it or above it).</summary>
    public bool RaycastTarget = true;

    /// <summary>Drawn this much larger about its rectangle's centre; presses and layout keep the true size.</summary>
    public float DrawScale = 1f;
}
