namespace Kestrix.Engine.Rendering;

/// <summary>
/// GPU buffers, and how many of them belong to kept assets: a content image (one per file) or a shared render
/// object goes up on its first draw and stays as long as its asset, so those grow as more is seen; the rest
/// belong to a scene and go with it.
/// </summary>
public readonly record struct GpuCounts(int Meshes, int Textures, int KeptMeshes, int KeptTextures);
