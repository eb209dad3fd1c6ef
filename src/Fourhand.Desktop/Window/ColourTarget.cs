using Raylib_cs;

namespace Fourhand.Desktop.Window;

internal static class ColourTarget
{
    /// <summary>
    /// A render texture without the depth buffer the library's own gives every one: the client draws in
    /// order, never depth-tested, and under software GL that buffer is as large as the colours, cleared
    /// with them.
    /// </summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return complete ? target : FallBack(target, width, height);
    }

    private static RenderTexture2D FallBack(RenderTexture2D target, int width, int height)
    {
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}
