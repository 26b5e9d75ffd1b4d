/*
 * Runs the shader output into a fresh temporary folder and checks the files on disk, and checks
 * the text formatter FileText by itself. The constructor points the storage data path at that
 * folder, so each test must go through it before OutputShaders runs. Dispose removes the folder
 * with all that was written.
 */
using Framework.Tests.Support;
using SB = DuvizUrurary.Graphics.ShaderBuilder;

namespace Framework.Tests.Meshes;

[Collection(FrameworkGlobals.Name)]
public sealed class ShaderOutputTests : MeshTest
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so the file count cannot include
    /// files from another test.
    /// </summary>
    private readonly string data_ = Path.Combine(Path.GetTempPath(), "shader-output-" + Guid.NewGuid().ToString("N"));

    public ShaderOutputTests()
    {
        Directory.CreateDirectory(data_);
        DuvizUrurary.IO.Storage.DataPathSource = () => data_;
    }

    private string ShaderFolder => Path.Combine(data_, "files", "shader");

    [Fact]
    public void EveryVariantIsWrittenOnceWithItsIndentation()
    {
        SB.OutputShaders();

        string[] files = Directory.GetFiles(ShaderFolder, "*.shader", SearchOption.AllDirectories);
        Assert.Equal(1047, files.Length);
        string text = File.ReadAllText(Path.Combine(ShaderFolder, "Zorvi", "TextureBlend-Add1-Trans.shader"));
        Assert.Equal(BlendAdd1Trans, text);
        byte[] bytes = File.ReadAllBytes(Path.Combine(ShaderFolder, "Zorvi", "Clear", "ColorDepthStencil.shader"));
        // 0xEF is the first byte of a UTF-8 byte order mark; the files must start directly with
        // their text.
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void IndentationFollowsTheBraces()
    {
        // Each line is trimmed, blank lines are dropped, and tabs follow the brace depth. "}" sits
        // one level lower than the lines it closes, "c { d }" leaves the depth unchanged, and no
        // newline ends the text.
        Assert.Equal("a {\n\tb\n\tc { d }\n}\ne", SB.FileText("  a {\n\n\t b\r\n  c { d }\n}\n e\n"));
        // Two open braces on one line raise the depth by two, hence two tabs before y.
        Assert.Equal("x {{\n\t\ty", SB.FileText("x {{\n  y"));
    }

    [Fact]
    public void AnUnwritableFolderEndsTheOutputAndKeepsWhatWasWritten()
    {
        // A file where the "Zorvi/GUI" folder must go stops the walk when it reaches the immediate variants.
        Directory.CreateDirectory(Path.Combine(ShaderFolder, "Zorvi"));
        File.WriteAllText(Path.Combine(ShaderFolder, "Zorvi", "GUI"), "in the way");

        Assert.ThrowsAny<IOException>(SB.OutputShaders);

        // This file comes before the blocked folder in the walk, so it survives the exception.
        Assert.True(File.Exists(Path.Combine(ShaderFolder, "Zorvi", "Clear", "ColorDepthStencil.shader")));
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(ShaderFolder, "Zorvi", "GUI")));
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(data_, true);
    }

    private const string BlendAdd1Trans = """
// Shader "Zorvi/TextureBlend-Add1-Trans"
// Queue 2000, type Transparent; blend SrcAlpha One Add, SrcAlpha One Add; colour write on; depth LessEqual, write off; stencil off
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _BlendColor;
uniform float _BlendAlpha;
out vec4 finalColor;
void main()
{
	vec4 t = texture(texture0, fragTexCoord);
	vec3 tint = _BlendColor.rgb * t.a * _BlendAlpha + t.rgb * (1.0 - _BlendAlpha);
	vec4 c = vec4(tint * fragColor.rgb, t.a * fragColor.a);
	finalColor = c;
}
""";
}
