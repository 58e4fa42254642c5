using OrbitArena.Desktop.Rendering;

namespace OrbitArena.Desktop.Tests;

public class LitShaderTests
{
    /// <summary>The unlit surfaces' shader is the lit source with a symbol defined: right after #version, which GLSL wants first.</summary>
    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define UNLIT\nvoid main() {}\n")]
    [InlineData("#version 330\r\nvoid main() {}", "#version 330\r\n#define UNLIT\nvoid main() {}")]
    public void A_symbol_is_defined_right_after_the_version_line(string source, string expected)
    {
        Assert.Equal(expected, LitShader.Defining("UNLIT", source));
    }

    [Theory]
    [InlineData("void main() {}\n")]
    [InlineData("#version 330")]
    [InlineData("")]
    public void A_source_without_its_version_line_first_is_refused(string source)
    {
        Assert.Throws<InvalidOperationException>(() => LitShader.Defining("UNLIT", source));
    }
}
