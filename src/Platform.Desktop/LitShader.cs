/*
 * Builds the GLSL program that meshes are drawn with and keeps the locations of its uniforms,
 * along with one material that carries the program. SetScene sends the light, eye and fog values,
 * and SetSurface sets what differs between surfaces; both must run before the draw they are meant
 * for, as the values stay in the program until replaced. SetSurface skips uniforms that already
 * hold the wanted value, so emission, texOffset and lit must be changed only through it.
 */
using System.Numerics;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>The one shader for meshes: a directional and an ambient light, emission, a texture offset and linear fog.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Raylib finds the vertex attributes, mvp, matModel, matNormal, texture0 and colDiffuse by
    /// these names and fills them when it draws a mesh, so renaming one breaks that link without an
    /// error. The other uniforms are set by this class.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPosition;
        out vec3 fragFromEye;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            // The offset from the eye is affine in the vertex, so interpolating it is exact and spares each fragment a subtraction.
            fragFromEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPosition;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light direction points from the light towards the scene, hence the minus sign, and is
    /// not normalised here, so its length scales the diffuse term. Emission is added after
    /// lighting, so it glows in the dark, but before fog, which still hides it. With fog from 10 to
    /// 30, fogParams is (10, 0.05, 1), and a fragment 20 away gets (20 - 10) * 0.05 = 0.5, half
    /// fog.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragFromEye;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec2 texOffset;
        uniform float lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord + texOffset) * colDiffuse;
            vec3 color = albedo.rgb;
            if (lit > 0.5)
            {
                float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
                color = albedo.rgb * (ambientColor + lightColor * diffuse);
            }
            color += emission;
            if (fogParams.z > 0.0)
            {
                color = mix(color, fogColor, clamp((length(fragFromEye) - fogParams.x) * fogParams.y, 0.0, 1.0));
            }

            finalColor = vec4(color, albedo.a);
        }
        """;

    private readonly int emission;
    private readonly int texOffset;
    private readonly int lit;
    private readonly int lightDirection;
    private readonly int lightColor;
    private readonly int ambientColor;
    private readonly int viewPosition;
    private readonly int fogColor;
    private readonly int fogParams;

    // The surface values last sent: neighbouring draws often share them, and each upload costs a driver call.
    private Vector3 lastEmission = new(float.NaN);
    private Vector2 lastOffset = new(float.NaN);
    /// <summary>
    /// NaN differs from every value, itself included, so the first SetSurface sends all three
    /// uniforms even when they are zero.
    /// </summary>
    private float lastLit = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new WindowUnavailableException("The graphics driver could not build the lighting shader (OpenGL 3.3 is needed).");
        }

        emission = Location("emission");
        texOffset = Location("texOffset");
        lit = Location("lit");
        lightDirection = Location("lightDirection");
        lightColor = Location("lightColor");
        ambientColor = Location("ambientColor");
        viewPosition = Location("viewPosition");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        // Material is a struct, but its Maps pointer leads to one native array, so the writes
        // SetSurface makes through the property's copy reach every later copy too.
        Material = material;
    }

    public Shader Shader { get; }

    /// <summary>The material every mesh is drawn with; its colour and texture are set per draw.</summary>
    public Material Material { get; }

    /// <param name="fog">The fog's start and end distances, and 1 when it is on or 0 when off.</param>
    public void SetScene(Vector3 light, Vector3 lightRgb, Vector3 ambient, Vector3 eye, Vector3 fogRgb, Vector3 fog)
    {
        // These are sent on each call without comparing. The floor on the fog span covers an end
        // at or before the start: the factor becomes 1 / 0.0001 = 10000, an almost hard edge
        // instead of a division by zero.
        Set(lightDirection, light);
        Set(lightColor, lightRgb);
        Set(ambientColor, ambient);
        Set(viewPosition, eye);
        Set(fogColor, fogRgb);

        // The shader multiplies by one over the span rather than dividing in every fragment.
        Set(fogParams, fog with { Y = 1f / MathF.Max(fog.Y - fog.X, 0.0001f) });
    }

    public void SetSurface(Raylib_cs.Color color, Texture2D texture, Vector3 glow, Vector2 offset, bool isLit)
    {
        // Colour and texture only go into the material here; Raylib passes them to the shader as
        // colDiffuse and texture0 at the draw.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        if (glow != lastEmission)
        {
            lastEmission = glow;
            Set(emission, glow);
        }

        if (offset != lastOffset)
        {
            lastOffset = offset;
            Raylib.SetShaderValue(Shader, texOffset, &offset, ShaderUniformDataType.Vec2);
        }

        // The flag travels as a float, 1 or 0, which the fragment shader splits at 0.5.
        var l = isLit ? 1f : 0f;
        if (l != lastLit)
        {
            lastLit = l;
            Raylib.SetShaderValue(Shader, lit, &l, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        // The material shares the shader, so only the shader is unloaded.
        Raylib.UnloadShader(Shader);
        // The map array came from LoadMaterialDefault and is freed by itself, because
        // UnloadMaterial would also unload the shader again and the texture last set in the map.
        Raylib.MemFree(Material.Maps);
    }

    /// <summary>
    /// The name must match a uniform in the sources above: an unknown one gives -1, and setting a
    /// value there does nothing and raises no error.
    /// </summary>
    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
}
