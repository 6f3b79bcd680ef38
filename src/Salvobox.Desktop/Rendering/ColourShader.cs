using Raylib_cs;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// The batches' shader: each corner's colour, nothing sampled. Raylib's default shader also multiplies every
/// pixel by a texture, which for the batches is plain white; a software renderer pays for that lookup on every
/// pixel of the board.
/// </summary>
internal static class ColourShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// A material drawing with the shader, or with raylib's default one where it cannot be built; unloading the
    /// material unloads the shader too.
    /// </summary>
    public static Material Material()
    {
        var material = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            material.Shader = shader;
        }

        return material;
    }
}
