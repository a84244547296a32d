using System.Text.RegularExpressions;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>
/// The translucent meshes' shader is lit at the corners from the same light and fog uniforms as the lit shader: a
/// uniform it names that the lit shader does not is one nobody sets, and silently stays zero (black sand, no fog).
/// </summary>
public partial class TranslucentShaderTests
{
    [Fact]
    public void Every_uniform_of_the_translucent_shader_is_one_the_lit_shader_declares_alike_and_it_reads_no_shadow_map()
    {
        var lit = Uniforms(LitShaderSource.Vertex + LitShaderSource.Fragment);
        var translucent = Uniforms(LitShaderSource.TranslucentVertex + LitShaderSource.TranslucentFragment);
        Assert.NotEmpty(translucent);
        foreach (var (name, type) in translucent)
        {
            Assert.True(lit.TryGetValue(name, out var litType), $"uniform {name} is not the lit shader's");
            Assert.Equal(litType, type);
        }

        // The light, the ambient and the fog are the per-pixel shader's, term for term.
        foreach (var line in new[]
        {
            "vec3 ambient = mix(ambientGround, ambientSky,",
            "float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);",
            "fog *= 1.0 - smoothstep(fogHeight.x, fogHeight.y,",
            "mix(min(lit, vec3(1.0)), fogColor, fog * fog * (3.0 - 2.0 * fog))",
        })
        {
            Assert.Contains(line, LitShaderSource.Fragment, StringComparison.Ordinal);
            Assert.Contains(line, LitShaderSource.TranslucentVertex, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("shadowMap", LitShaderSource.TranslucentVertex + LitShaderSource.TranslucentFragment, StringComparison.Ordinal);
        Assert.Contains("layout(location = 8) in mat4 instanceTransform;", LitShaderSource.TranslucentVertex, StringComparison.Ordinal);
    }

    private static Dictionary<string, string> Uniforms(string source) =>
        UniformLine().Matches(source).ToDictionary(m => m.Groups[2].Value, m => m.Groups[1].Value, StringComparer.Ordinal);

    [GeneratedRegex(@"uniform\s+(\w+)\s+(\w+)\s*;")]
    private static partial Regex UniformLine();
}
