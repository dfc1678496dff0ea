/*
 * Compiles one of two GLSL lighting programs and feeds it the values that stay the same for a
 * frame. Load picks the source pair, checks the compiled result and hands it to the private
 * constructor, which looks up each uniform's location once. SceneRenderer loads both programs: the
 * batched one draws the small meshes merged by MeshBatch, the instanced one the larger uploaded
 * meshes. In each mesh pass it fills a FrameLighting, enables a program, calls SetFrame and then
 * draws. The uniform setters write to whichever program is enabled, so that order matters.
 */
using System.Numerics;
using Raylib_cs;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>
/// Our lighting program: per-instance world matrix and material, a directional light with a soft wrap,
/// sky-tinted ambient, a highlight by smoothness, an optional rim and emission. GLSL 330 (desktop GL 3.3).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// These numbers must equal the layout(location = n) values in VertexSource. The batched
    /// program shares only 0 and 1; its 2 and 3 are byte colour and material, bound by MeshBatch
    /// itself.
    /// </summary>
    public const int AttribPosition = 0;
    public const int AttribNormal = 1;
    public const int AttribRow0 = 2; // rows 0..3 of the world matrix take 2..5
    public const int AttribColor = 6;
    /// <summary>
    /// Smoothness travels here as a plain 0..1 float, clamped by SceneRenderer. The batched program
    /// gets it as a byte instead: 0.5 is packed as 125 and read back as 125 / 250, while 255 means
    /// unlit.
    /// </summary>
    public const int AttribEmission = 7; // rgb emission, a smoothness
    /// <summary>
    /// The fragment stage compares x with 0.5, so 1 is unlit and 0 is lit; y, z and w are not read.
    /// </summary>
    public const int AttribFlags = 8; // x unlit
    /// <summary>
    /// Each row fills a whole vec4 slot though the shader reads only xyz, which is why three rows
    /// take 12 floats of an instance.
    /// </summary>
    public const int AttribNormalRow0 = 9; // rows 0..2 of the normal matrix take 9..11

    /// <summary>Floats per instance: the world matrix, colour, emission + smoothness, flags, the normal matrix's rows.</summary>
    public const int InstanceFloats = 16 + 4 + 4 + 4 + 12;

    /// <summary>
    /// With row0 = (2, 0, 0, 0) and row3 = (5, 0, 0, 1), the vertex (1, 0, 0) lands at (7, 0, 0,
    /// 1). The normal leaves here unnormalised, since interpolation would change its length anyway;
    /// the fragment stage normalises it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 instanceRow0;
        layout(location = 3) in vec4 instanceRow1;
        layout(location = 4) in vec4 instanceRow2;
        layout(location = 5) in vec4 instanceRow3;
        layout(location = 6) in vec4 instanceColor;
        layout(location = 7) in vec4 instanceEmission;
        layout(location = 8) in vec4 instanceFlags;
        layout(location = 9) in vec4 normalRow0;
        layout(location = 10) in vec4 normalRow1;
        layout(location = 11) in vec4 normalRow2;
        uniform mat4 viewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 surfaceColor;
        out vec4 surfaceEmission;
        out float unlit;
        void main()
        {
            // Our matrices are row-vector ones (v * M): the world point is a sum of the rows.
            vec4 world = vertexPosition.x * instanceRow0 + vertexPosition.y * instanceRow1
                       + vertexPosition.z * instanceRow2 + instanceRow3;
            // The normal matrix (inverse transpose) comes per instance, worked out once on the CPU.
            worldNormal = vertexNormal.x * normalRow0.xyz + vertexNormal.y * normalRow1.xyz + vertexNormal.z * normalRow2.xyz;
            worldPosition = world.xyz;
            surfaceColor = instanceColor;
            surfaceEmission = instanceEmission;
            unlit = instanceFlags.x;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The batched variant: vertices already in world space, material per vertex (bytes, normalised), and the
    /// light worked out per vertex. Software GL pays for every value passed to the rasteriser, so small
    /// shapes hand on one colour instead of position, normal and material.
    /// </summary>
    private const string BatchedVertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in vec4 vertexMaterial; // rgb emission, a: smoothness × 250 / 255, or 1 for unlit
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 rimColor;
        uniform float rimStrength;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 shadedColor;
        void main()
        {
            vec3 base = vertexColor.rgb;
            float material = vertexMaterial.a * 255.0;
            vec3 color;
            if (material > 252.0)
            {
                color = base + vertexMaterial.rgb;
            }
            else
            {
                float smoothness = min(material / 250.0, 1.0);
                vec3 n = normalize(vertexNormal);
                vec3 toLight = -lightDirection;
                vec3 toEye = normalize(cameraPosition - vertexPosition);
                float diffuse = clamp((dot(n, toLight) + 0.35) / 1.35, 0.0, 1.0);
                vec3 ambient = mix(ambientColor, skyColor, 0.35 + 0.35 * n.y);
                float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), mix(6.0, 48.0, smoothness)) * smoothness;
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * rimStrength;
                color = base * (ambient + lightColor * diffuse) + lightColor * highlight * 0.6 + rimColor * rim + vertexMaterial.rgb;
            }
            float fog = clamp((length(cameraPosition - vertexPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 0.6);
            shadedColor = vec4(mix(color, fogColor, fog), vertexColor.a);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Only interpolates the colour BatchedVertexSource worked out, so highlight, rim and fog are
    /// as fine as the mesh's vertices. The name shadedColor must match in both stages or the
    /// program will not link.
    /// </summary>
    private const string BatchedFragmentSource = """
        #version 330
        in vec4 shadedColor;
        out vec4 finalColor;
        void main() { finalColor = shadedColor; }
        """;

    /// <summary>
    /// The same lighting as in BatchedVertexSource, but per pixel and with a highlight exponent
    /// reaching 96 instead of 48. Change a formula in both, or small and large meshes will be lit
    /// differently. The wrap maps a normal's dot product with the light of 1 to 1, 0 to about 0.26,
    /// and −0.35 or less to 0.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 surfaceColor;
        in vec4 surfaceEmission;
        in float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 rimColor;
        uniform float rimStrength;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 base = surfaceColor.rgb;
            vec3 color;
            if (unlit > 0.5)
            {
                color = base + surfaceEmission.rgb;
            }
            else
            {
                vec3 n = normalize(worldNormal);
                vec3 toLight = -lightDirection;
                vec3 toEye = normalize(cameraPosition - worldPosition);
                // Wrapped diffuse keeps the dark side soft, as befits a bright toy-like look.
                float diffuse = clamp((dot(n, toLight) + 0.35) / 1.35, 0.0, 1.0);
                vec3 ambient = mix(ambientColor, skyColor, 0.35 + 0.35 * n.y);
                float smoothness = surfaceEmission.a;
                float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), mix(6.0, 96.0, smoothness)) * smoothness;
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * rimStrength;
                color = base * (ambient + lightColor * diffuse) + lightColor * highlight * 0.6
                      + rimColor * rim + surfaceEmission.rgb;
            }
            float distance = length(cameraPosition - worldPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 0.6);
            finalColor = vec4(mix(color, fogColor, fog), surfaceColor.a);
        }
        """;

    private LitShader(Shader shader)
    {
        // Must come before the lookups, because Location reads this property.
        Shader = shader;
        ViewProjection = Location("viewProjection");
        LightDirection = Location("lightDirection");
        LightColor = Location("lightColor");
        AmbientColor = Location("ambientColor");
        SkyColor = Location("skyColor");
        RimColor = Location("rimColor");
        RimStrength = Location("rimStrength");
        CameraPosition = Location("cameraPosition");
        FogColor = Location("fogColor");
        FogRange = Location("fogRange");
    }

    public Shader Shader { get; }
    public uint Id => Shader.Id;
    public int ViewProjection { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int AmbientColor { get; }
    public int SkyColor { get; }
    public int RimColor { get; }
    public int RimStrength { get; }
    public int CameraPosition { get; }
    public int FogColor { get; }
    public int FogRange { get; }

    /// <summary>
    /// The name must match the GLSL uniform exactly. Raylib returns −1 for one it can't find,
    /// including one the GLSL compiler dropped as unused, and the vector and float setters then
    /// skip it.
    /// </summary>
    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Loads the instanced program, or with <paramref name="batched"/> the one for pre-transformed batches.</summary>
    public static LitShader Load(bool batched = false)
    {
        Shader shader = Raylib.LoadShaderFromMemory(batched ? BatchedVertexSource : VertexSource, batched ? BatchedFragmentSource : FragmentSource);
        // Testing for 0 alone is not enough: Raylib can fall back to its own default shader when
        // compiling fails, and that has a valid id.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lighting shader did not compile on this graphics driver (it needs OpenGL 3.3).");
        return new LitShader(shader);
    }

    public void SetVector3(int location, Vector3 value)
    {
        // The parameter lives on the stack, so its address can be taken without pinning, and GL
        // reads it during the call. The type tag must fit the value, as it decides how many floats
        // are read.
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void SetVector2(int location, Vector2 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Sets the per-frame uniforms; the program must be enabled.</summary>
    public void SetFrame(in FrameLighting f)
    {
        // Takes the matrix already converted by GlMatrices.ForRaylib, unlike MeshBatch.Begin,
        // which gets the unconverted one.
        Rlgl.SetUniformMatrix(ViewProjection, f.ViewProjectionForRaylib);
        SetVector3(LightDirection, f.LightDirection);
        SetVector3(LightColor, f.LightColor);
        SetVector3(AmbientColor, f.Ambient);
        SetVector3(SkyColor, f.Sky);
        SetVector3(RimColor, f.RimColor);
        SetFloat(RimStrength, f.RimStrength);
        SetVector3(CameraPosition, f.CameraPosition);
        SetVector3(FogColor, f.FogColor);
        SetVector2(FogRange, f.FogRange);
    }

    public void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// Needs the GL context to be still alive, and the program must not be used for drawing
    /// afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The lighting values shared by every mesh in a frame.</summary>
internal struct FrameLighting
{
    public Matrix4x4 ViewProjectionForRaylib;
    /// <summary>
    /// The way the light travels; the shaders negate it and do not normalise it, so it must have
    /// unit length. SceneRenderer normalises it and uses straight down when the light's direction
    /// is practically zero.
    /// </summary>
    public Vector3 LightDirection;
    /// <summary>
    /// Already multiplied by the light's intensity, so components may exceed 1.
    /// </summary>
    public Vector3 LightColor;
    public Vector3 Ambient;
    /// <summary>
    /// Mixed into the ambient by the normal's y: 0.7 of it facing up, 0.35 sideways, none facing
    /// down.
    /// </summary>
    public Vector3 Sky;
    public Vector3 RimColor;
    /// <summary>
    /// Scales a cubic falloff that is full where the surface is seen edge-on; 0 turns the rim off.
    /// </summary>
    public float RimStrength;
    public Vector3 CameraPosition;
    public Vector3 FogColor;
    /// <summary>
    /// x is where fog starts, y sets the slope. With (40, 160), a distance of 100 gives 0.5, and
    /// from 112 on it stays at the cap of 0.6. The shaders keep the divisor at 0.001 or more, so
    /// equal ends do not divide by zero.
    /// </summary>
    public Vector2 FogRange;
}
