/*
 * Compiles the GLSL program below, looks up its uniforms once and wraps it in a raylib material
 * for drawing meshes. SetFrame supplies what all draws of a frame share; SetSurface and
 * SetMainColor then supply what differs per draw and must come before the draw they are meant for.
 * Values stay in force until they are set again. A GL context must exist from construction to
 * Unload.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fivefold.Engine.Raylib.Rendering;

/// <summary>
/// The one shader of the 3D view: a directional light with a soft specular highlight, hemispheric
/// ambient light, distance fog, a main tint blended toward a secondary one by vertex weight, and
/// an unlit mode that grows the mesh along its normals for outlines.
/// </summary>
public sealed class LitShader
{
    /// <summary>
    /// raylib finds the vertex attributes, matModel and matNormal by these exact names and fills
    /// them when it draws a mesh; the other uniforms are set by this class. The normal is
    /// normalised before outlineWidth is added in world space, so an outline is equally wide on
    /// scaled objects, and a width of 0 leaves the mesh as it is.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform float outlineWidth;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out float fragWeight;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0)) + n * outlineWidth;
            fragPosition = world;
            fragNormal = n;
            fragWeight = vertexColor.r;
            gl_Position = matViewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Weight 0 gives the main tint and 1 the secondary, whose alpha is multiplied by the main one
    /// so that both fade together. Unlit surfaces return before light and fog. lightDirection is
    /// the way the light travels and must have unit length. Ambient light runs from 0.55 on faces
    /// pointing down to 1.0 on faces pointing up. Fog grows linearly, so a range of 20 to 60 gives
    /// half fog at distance 40; a range whose end is not beyond its start turns fog off.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in float fragWeight;
        uniform vec4 colDiffuse;
        uniform vec4 secondaryColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float specular;
        out vec4 finalColor;
        void main()
        {
            vec4 base = mix(colDiffuse, secondaryColor * vec4(1.0, 1.0, 1.0, colDiffuse.a), clamp(fragWeight, 0.0, 1.0));
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDirection;
            float diffuse = max(dot(n, l), 0.0);
            // Sky light from above, a little bounce from below.
            vec3 ambient = ambientColor * mix(0.55, 1.0, 0.5 + 0.5 * n.y);
            vec3 v = normalize(viewPosition - fragPosition);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, normalize(l + v)), 0.0), 32.0) * specular : 0.0;
            vec3 c = base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight;
            float d = length(viewPosition - fragPosition);
            float fog = fogRange.y > fogRange.x ? clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(c, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// raylib gives -1 for a name the program does not use and ignores values sent there, so a
    /// misspelt uniform name shows up as a missing effect, not as an error.
    /// </summary>
    readonly int viewProjLoc, outlineLoc, secondaryLoc, lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, fogColorLoc, fogRangeLoc, unlitLoc, specularLoc;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0) throw new InvalidOperationException("The lit shader did not compile.");
        viewProjLoc = GetShaderLocation(Shader, "matViewProj");
        outlineLoc = GetShaderLocation(Shader, "outlineWidth");
        secondaryLoc = GetShaderLocation(Shader, "secondaryColor");
        lightDirLoc = GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = GetShaderLocation(Shader, "lightColor");
        ambientLoc = GetShaderLocation(Shader, "ambientColor");
        viewPosLoc = GetShaderLocation(Shader, "viewPosition");
        fogColorLoc = GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = GetShaderLocation(Shader, "fogRange");
        unlitLoc = GetShaderLocation(Shader, "unlit");
        specularLoc = GetShaderLocation(Shader, "specular");
        Material = LoadMaterialDefault();
        // Replaces the default material's shader, so meshes drawn with this material run the
        // program above.
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>A material using this shader; its albedo colour is the main tint of each draw.</summary>
    public Material Material;

    /// <summary>Per-frame values, all in drawing space (Z already mirrored). <paramref name="viewProj"/> is in raylib's layout.</summary>
    public void SetFrame(Matrix4x4 viewProj, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        // The vertex shader reads this combined matrix in place of raylib's own, so the camera
        // used for the 3D view is the one passed here.
        SetShaderValueMatrix(Shader, viewProjLoc, viewProj);
        SetShaderValue(Shader, lightDirLoc, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-draw values besides the main tint.</summary>
    public void SetSurface(Vector4 secondary, bool unlit, float specular, float outlineWidth)
    {
        // Set all four for each kind of surface: after an outline pass, the unlit flag and the
        // width would otherwise carry over to the next mesh.
        SetShaderValue(Shader, secondaryLoc, secondary, ShaderUniformDataType.Vec4);
        // The flag travels as a float, which the fragment shader compares with 0.5.
        SetShaderValue(Shader, unlitLoc, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, specularLoc, specular, ShaderUniformDataType.Float);
        SetShaderValue(Shader, outlineLoc, outlineWidth, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// raylib passes the albedo colour to the shader as colDiffuse when it draws the mesh. The
    /// colour is written through the Maps pointer, so copies of the Material struct see the change
    /// too.
    /// </summary>
    public unsafe void SetMainColor(Vector4 c)
    {
        // Adding 0.5 rounds to the nearest byte instead of cutting off: 0.5 gives 128 and 1 gives
        // 255.5, clamped to 255. Components outside 0 to 1 are clamped as well.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
            (byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.W * 255f + 0.5f, 0f, 255f));
    }

    public void Unload()
    {
        // The default material owns its maps; the shader is ours.
        UnloadShader(Shader);
    }
}
