namespace Plunge.Desktop;

/// <summary>How finely a shared round primitive is drawn, by how many pixels it covers.</summary>
enum MeshDetail
{
    Full,
    Coarse,
    Tiny,
}
