namespace Plunge.Desktop;

enum ShaderKind
{
    Mesh,
    Instanced,
    /// <summary>Instanced, each instance's colour in its transform's bottom row (INSTANCE_COLOR): merged mesh draws.</summary>
    Batched,
    Post,
}

/// <summary>
/// Parts of a mesh shader compiled in or left out for the frame at hand. Switching them by uniform would cost the
/// same either way: the software rasteriser runs both sides of every branch.
/// </summary>
[Flags]
enum ShaderFeatures
{
    None = 0,
    /// <summary>SHADOW_MAP: shadows from the light's depth map, in place of the contact shadows' balls.</summary>
    ShadowMap = 1,
    /// <summary>PLAIN: the lowest graphics level's surfaces, without ripples, glints or caustics.</summary>
    Plain = 2,
}
