using Raylib_cs;

namespace Quarrant.Desktop;

/// <summary>
/// An off-screen picture with a colour texture only: 2D drawing needs no depth buffer, and leaving it
/// out saves a screen's worth of memory. Falls back to raylib's own (with depth) if the GL refuses.
/// </summary>
internal static unsafe class ColorTarget
{
    public static RenderTexture2D Create(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo != 0)
        {
            Rlgl.EnableFramebuffer(fbo);
            var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var complete = (bool)Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (complete && texture != 0)
                return new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
            if (texture != 0) Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(fbo);
        }
        return Raylib.LoadRenderTexture(width, height);
    }
}
