/*
 * Picks the shared vertex stage and instancing define, and keys ShaderLibrary's cache.
 */
namespace Plunge.Desktop;

enum ShaderKind
{
    Mesh,
    Instanced,
    Post,
}
