namespace Desktop;

/// <summary>What a lit draw needs of the fragment shader; each set of these is a shader of its own.</summary>
[Flags]
public enum LitFeatures
{
    None = 0,
    Texture = 1,
    Unlit = 2,
    PointLights = 4,
    Fog = 8,
    Grade = 16,
    /// <summary>The light is worked out per vertex (flat-shaded meshes without point lights, not unlit).</summary>
    VertexLight = 32,
    All = 63,
}

/// <summary>GLSL of the world layer: lit vertex-coloured surfaces (one directional light, ambient, a few point lights, fog).</summary>
public static class WorldShaders
{
    const string Common = @"
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 groundAmbient;
uniform vec3 emission;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 viewPos;
uniform vec4 uvTransform;
uniform int pointCount;
uniform vec3 pointPos[4];
uniform vec3 pointColor[4];
uniform float pointRange[4];
uniform vec4 gradeParams;   // saturation, contrast, brightness, unused
uniform vec3 gradeTint;
";

    /// <summary>Light of one directional light and the sky's hemisphere on a vertex colour: the vertex form serves
    /// flat-shaded meshes, whose three vertices of a triangle share one normal, so the light is the same over it.</summary>
    const string VertexLightCode = @"
#ifdef VERTEX_LIGHT
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 groundAmbient;
vec4 litColor(vec3 n) {
    float diff = max(dot(n, -lightDir), 0.0);
    float hemi = n.y * 0.5 + 0.5;
    vec3 amb = mix(groundAmbient, ambient, hemi);
    vec4 base = vertexColor * colDiffuse;
    return vec4(base.rgb * (amb + lightColor * diff), base.a);
}
#endif
";

    public static string Vertex(LitFeatures features) => Defines(features) + @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform;
out vec3 fragPos;
#ifndef VERTEX_LIGHT
out vec3 fragNormal;
#endif
out vec4 fragColor;
out vec2 fragUv;
" + VertexLightCode + @"
void main() {
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
#ifdef VERTEX_LIGHT
    fragColor = litColor(normal);
#else
    fragNormal = normal;
    fragColor = vertexColor;
#endif
    fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    public static string VertexInstanced(LitFeatures features) => Defines(features) + @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec4 uvTransform;
out vec3 fragPos;
#ifndef VERTEX_LIGHT
out vec3 fragNormal;
#endif
out vec4 fragColor;
out vec2 fragUv;
" + VertexLightCode + @"
void main() {
    fragPos = vec3(instanceTransform * vec4(vertexPosition, 1.0));
    // The normal matrix of rotation x scale, without a per-vertex inverse: scale the normal by 1 / scale^2 per axis.
    mat3 m = mat3(instanceTransform);
    vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    vec3 normal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
#ifdef VERTEX_LIGHT
    fragColor = litColor(normal);
#else
    fragNormal = normal;
    fragColor = vertexColor;
#endif
    fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
    gl_Position = mvp * vec4(fragPos, 1.0);
}";

    static string Defines(LitFeatures features)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        if ((features & LitFeatures.Texture) != 0) defines.Append("#define TEXTURE\n");
        if ((features & LitFeatures.Unlit) != 0) defines.Append("#define UNLIT\n");
        if ((features & LitFeatures.PointLights) != 0) defines.Append("#define POINT_LIGHTS\n");
        if ((features & LitFeatures.Fog) != 0) defines.Append("#define FOG\n");
        if ((features & LitFeatures.Grade) != 0) defines.Append("#define GRADE\n");
        if ((features & LitFeatures.VertexLight) != 0) defines.Append("#define VERTEX_LIGHT\n");
        return defines.ToString();
    }

    /// <summary>The lit fragment shader with only the features a draw needs: a software renderer shades every pixel
    /// through all of the code, so a texture, point lights, fog or grading that a scene does not use cost nothing.</summary>
    public static string Fragment(LitFeatures features) => Defines(features) + FragmentBody;

    const string FragmentBody = @"
in vec3 fragPos;
#ifndef VERTEX_LIGHT
in vec3 fragNormal;
#endif
in vec4 fragColor;
in vec2 fragUv;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
" + Common + @"
out vec4 finalColor;
void main() {
#ifdef VERTEX_LIGHT
    // Lit and tinted per vertex.
    vec4 base = fragColor;
#else
    vec4 base = fragColor * colDiffuse;
#endif
#ifdef TEXTURE
    base *= texture(texture0, fragUv);
#endif
#if defined(UNLIT) || defined(VERTEX_LIGHT)
    vec3 lit = base.rgb;
#else
    vec3 n = normalize(fragNormal);
    float diff = max(dot(n, -lightDir), 0.0);
    float hemi = n.y * 0.5 + 0.5;
    vec3 amb = mix(groundAmbient, ambient, hemi);
    vec3 light = amb + lightColor * diff;
#ifdef POINT_LIGHTS
    for (int i = 0; i < 4; i++) {
        if (i >= pointCount) break;
        vec3 d = pointPos[i] - fragPos;
        float dist = length(d);
        float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
        light += pointColor[i] * att * att * max(dot(n, d / max(dist, 0.001)), 0.0);
    }
#endif
    vec3 lit = base.rgb * light;
#endif
    lit += emission;
#ifdef FOG
    float dist = length(fragPos - viewPos);
    float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    vec3 c = mix(lit, fogColor, fog * fog * 0.85);
#else
    vec3 c = lit;
#endif
#ifdef GRADE
    // The camera's colour grading, here rather than in a second full-screen pass.
    c = clamp(c, 0.0, 1.0);
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    c = mix(vec3(l), c, gradeParams.x);
    c = (c - 0.5) * gradeParams.y + 0.5;
    c = clamp(c * gradeParams.z * gradeTint, 0.0, 1.0);
#endif
    finalColor = vec4(c, base.a);
}";

    /// <summary>Colour grading and a light edge smoothing for the whole picture.</summary>
    public const string PostFragment = "#version 330\n" + @"
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
uniform float grade;
uniform float smoothEdges;
uniform vec4 gradeParams;   // saturation, contrast, brightness, unused
uniform vec3 gradeTint;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main() {
    vec2 uv = fragTexCoord;
    vec3 c = texture(texture0, uv).rgb;
    if (smoothEdges > 0.5) {
        vec3 n = texture(texture0, uv + vec2(0.0, -texel.y)).rgb;
        vec3 s = texture(texture0, uv + vec2(0.0, texel.y)).rgb;
        vec3 e = texture(texture0, uv + vec2(texel.x, 0.0)).rgb;
        vec3 w = texture(texture0, uv + vec2(-texel.x, 0.0)).rgb;
        float edge = abs(luma(n) + luma(s) - luma(e) - luma(w)) + abs(luma(n) - luma(s)) + abs(luma(e) - luma(w));
        float k = clamp(edge * 2.0, 0.0, 0.6);
        c = mix(c, (n + s + e + w) * 0.25, k);
    }
    if (grade > 0.5) {
        float l = luma(c);
        c = mix(vec3(l), c, gradeParams.x);
        c = (c - 0.5) * gradeParams.y + 0.5;
        c *= gradeParams.z * gradeTint;
    }
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}";
}
