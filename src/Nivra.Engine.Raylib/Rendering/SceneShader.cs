using System.Numerics;
using Raylib_cs;

namespace Nivra.Engine.Raylib.Rendering;

/// <summary>
/// The lit, fogged shader for 3D geometry: one directional sun with diffuse shading and an ambient
/// term (per vertex), and linear distance fog (per pixel, so large floors fade correctly). Positions and normals come from the mesh; each instance brings its
/// own world matrix and colour, so one draw call covers every renderer of a mesh.
/// </summary>
public sealed class SceneShader : IDisposable
{
    public const int PositionAttribute = 0;
    public const int NormalAttribute = 2;
    /// <summary>Vertex colours (merged tiles); meshes without them read the attribute's default, white.</summary>
    public const int ColorAttribute = 3;
    /// <summary>The instance matrix takes four attribute slots from here, then comes the colour.</summary>
    public const int InstanceMatrixAttribute = 8;
    public const int InstanceColorAttribute = 12;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // For position, rotation and scale the normal matrix is the model matrix divided by the
            // squared scale of each axis; this avoids a matrix inverse per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 inverseScale2 = vec3(1.0 / dot(m[0], m[0]), 1.0 / dot(m[1], m[1]), 1.0 / dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal * inverseScale2));
            // Diffuse sun and ambient per vertex: the software renderer shades far fewer vertices than pixels.
            float diffuse = max(dot(n, toSun), 0.0);
            vec4 color = instanceColor * vertexColor;
            fragColor = vec4(color.rgb * (ambientColor + sunColor * diffuse), color.a);
            fragWorld = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        out vec4 finalColor;
        void main()
        {
            float distance = length(fragWorld - cameraPosition);
            float fog = fogRange.z * clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewProjection, _toSun, _sunColor, _ambient, _cameraPosition, _fogColor, _fogRange;

    public SceneShader()
    {
        _shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Rl.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _viewProjection = Location("viewProjection");
        _toSun = Location("toSun");
        _sunColor = Location("sunColor");
        _ambient = Location("ambientColor");
        _cameraPosition = Location("cameraPosition");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
    }

    /// <summary>False when the driver rejected the shader; the renderer then draws no 3D.</summary>
    public bool IsValid { get; }

    public uint Id => _shader.Id;

    /// <summary>Sets the per-view values; call between <c>Rlgl.EnableShader</c> and the draws.</summary>
    public void SetView(Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        // Raylib reads matrices in the column-vector convention: hand it the transpose.
        Rl.SetShaderValueMatrix(_shader, _viewProjection, Matrix4x4.Transpose(viewProjection));
        Rl.SetShaderValue(_shader, _cameraPosition, cameraPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Meshes without vertex colours read white from the colour attribute; set before drawing them.</summary>
    public static unsafe void DefaultVertexColorToWhite()
    {
        var white = new Vector4(1f);
        Rlgl.SetVertexAttributeDefault(ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    public void SetLighting(Vector3 toSun, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, float fogStart, float fogEnd, bool fog)
    {
        Rl.SetShaderValue(_shader, _toSun, toSun, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _fogRange, new Vector3(fogStart, fogEnd, fog ? 1f : 0f), ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (IsValid)
            Rl.UnloadShader(_shader);
    }

    private int Location(string name) => Rl.GetShaderLocation(_shader, name);
}
