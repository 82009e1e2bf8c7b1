/*
 * Pins down how RaylibLog.IsPerResource sorts raylib's log lines: true for those about a single
 * mesh, texture, shader, framebuffer, file, image or replayed event, false for those about the
 * machine, the library or its defaults.
 */
using Kestrix.Engine.Raylib;

namespace Kestrix.Window.Tests;

public sealed class RaylibLogTests
{
    /// <summary>
    /// The prefix alone cannot decide a line: TEXTURE and SHADER appear with both answers, and the
    /// default texture and shader must give false although their lines carry an ID like the others.
    /// </summary>
    [Theory]
    [InlineData("VAO: [ID 12] Mesh uploaded successfully to VRAM (GPU)", true)]
    [InlineData("VAO: [ID 12] Unloaded vertex array data from VRAM (GPU)", true)]
    [InlineData("TEXTURE: [ID 7] Texture loaded successfully (512x512 | GRAY_ALPHA | 1 mipmaps)", true)]
    [InlineData("TEXTURE: [ID 7] Unloaded texture data from VRAM (GPU)", true)]
    [InlineData("SHADER: [ID 4] Program shader loaded successfully", true)]
    [InlineData("FBO: [ID 2] Framebuffer object created successfully", true)]
    [InlineData("FILEIO: [/x/content/sprites/a.png] File loaded successfully", true)]
    [InlineData("IMAGE: Data loaded successfully (64x64 | R8G8B8A8 | 1 mipmaps)", true)]
    [InlineData("AUTOMATION PLAY: Frame: 0 | Event type: 11 | Event parameters: 0, 1, 0", true)]
    // Once a run, at start or quit: these say what the machine is and stay in the log.
    [InlineData("TEXTURE: [ID 1] Default texture loaded successfully", false)]
    [InlineData("SHADER: [ID 3] Default shader unloaded successfully", false)]
    [InlineData("GL: OpenGL device information:", false)]
    [InlineData("Initializing raylib 5.5", false)]
    [InlineData("DISPLAY: Device initialized successfully", false)]
    public void LinesAboutOneResourceAreTheOnesLeftOut(string line, bool perResource) =>
        Assert.Equal(perResource, RaylibLog.IsPerResource(line));
}
