namespace Cellbreaker.Desktop.Rendering;

/// <summary>
/// GLSL 330 for the lit scene: one sun, ambient, up to four point lights, a little specular and
/// linear fog. Lighting is worked out per vertex — on a software rasteriser the fragment stage
/// is the frame's cost, and the low-poly shapes have flat faces that light evenly anyway. The
/// view-dependent highlights ("shine") are for small shapes only: across a building-sized face,
/// per-vertex highlights show the triangle seam.
/// </summary>
internal static class ShaderSources
{
    private const string Lighting = @"
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform vec3 fogParams;
uniform vec4 pointPosition[4];
uniform vec4 pointColor[4];
uniform int pointCount;
out vec3 fragLight;
out vec3 fragSpecular;
out float fragFog;
void light(vec3 p, vec3 n, float shine)
{
    vec3 toEye = viewPosition - p;
    float dist = length(toEye);
    vec3 v = toEye / max(dist, 1e-4);
    vec3 l = -sunDirection;
    float diffuse = max(dot(n, l), 0.0);
    vec3 h = normalize(l + v);
    // Powers by squaring: pow() is dear on a software rasteriser.
    float nh = max(dot(n, h), 0.0);
    float nh4 = nh * nh; nh4 *= nh4;
    float nh16 = nh4 * nh4; nh16 *= nh16;
    float spec = diffuse > 0.0 ? nh16 * nh4 * nh4 * 0.2 * shine : 0.0;
    // Hemisphere ambient: faces that look up catch a little more sky.
    vec3 lit = ambientColor * (0.8 + 0.3 * n.y) + sunColor * diffuse;
    for (int i = 0; i < pointCount; i++)
    {
        vec3 d = pointPosition[i].xyz - p;
        float fall = clamp(1.0 - length(d) / max(pointPosition[i].w, 1e-3), 0.0, 1.0);
        lit += pointColor[i].rgb * fall * fall * max(dot(n, normalize(d)), 0.0);
    }
    float edge = 1.0 - max(dot(n, v), 0.0);
    float rim = edge * edge * edge * 0.1 * shine;
    fragLight = lit;
    fragSpecular = sunColor * spec + ambientColor * rim;
    fragFog = fogParams.z > 0.5 ? clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0) : 0.0;
}
";

    // Merged static geometry and single meshes: positions in world space or carried by matModel.
    public const string StaticVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
" + Lighting + @"
void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    light(world, normalize(mat3(matNormal) * vertexNormal), 0.0);
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // Instanced shapes: the per-instance colour rides in the spare bottom row of the model matrix.
    public const string InstancedVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
" + Lighting + @"
void main()
{
    mat4 m = instanceTransform;
    float shine = floor(m[3][3] * 0.5);
    fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3] - 2.0 * shine);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    // The matrix is translate * rotate * scale, so its normal matrix is itself over the squared scales.
    mat3 r = mat3(m);
    vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
    light(world.xyz, normalize(r * (vertexNormal / max(s2, vec3(1e-8)))), shine);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * world;
}
";

    public const string Fragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragLight;
in vec3 fragSpecular;
in float fragFog;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emissionColor;
uniform float unlit;
uniform vec3 fogColor;
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 colour = unlit > 0.5 ? base.rgb : base.rgb * fragLight + fragSpecular;
    colour = mix(colour + emissionColor, fogColor, fragFog);
    finalColor = vec4(colour, base.a);
}
";
}
