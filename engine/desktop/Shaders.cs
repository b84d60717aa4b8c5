// GLSL 330 sources of the scene shader: per-fragment ambient, moonlight, point and spot lamps,
// a small glossy highlight, emission, surface patterns and distance fog, lit in linear light,
// and the vignette and film grain over the frame.
namespace Revude.Desktop;

static class Shaders
{
    /// <summary>Lights one draw may take; the renderer hands each object those that reach it.</summary>
    public const int MaxObjectLights = 8;
    public const int MaxDirectional = 2;

    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 patternScale;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragPattern;
        out vec3 fragMeshNormal;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            // Metres along the object's own axes: patterns keep their size on long walls.
            fragPattern = vertexPosition * patternScale;
            fragMeshNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The stretch of a smaller scene picture over the window, through raylib's batch.</summary>
    public const string StretchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The stretch times the brightness, sampled as the picture's filter says (the output clamps above 1).</summary>
    public const string StretchFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float brightness;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * brightness, 1.0);
        }
        """;

    /// <summary>
    /// The fragment shader for a fixed number of lights. A loop over a uniform count indexes the
    /// light arrays per pixel lane, which costs a software rasteriser dearly; a constant bound
    /// unrolls into plain uniform reads, so the renderer keeps one program per light count; matte
    /// surfaces (no gloss) get a program without the highlight, which would add nothing to them.
    /// </summary>
    public static string SceneFragment(int directional, int lights, bool glossy)
        => $"#version 330\n#define DIR_COUNT {directional}\n#define LIGHT_COUNT {lights}\n#define GLOSSY {(glossy ? 1 : 0)}\n" + FragmentBody;

    const string FragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragPattern;
        in vec3 fragMeshNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform float patternStrength;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 dirDirection[2];
        uniform vec3 dirColor[2];
        uniform vec4 screen;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        out vec4 finalColor;

        void main()
        {
            vec3 albedo = baseColor.rgb;
            if (patternStrength > 0.0)
            {
                vec3 an = abs(fragMeshNormal);
                vec2 uv = (an.x >= an.y && an.x >= an.z) ? fragPattern.zy : (an.y >= an.z ? fragPattern.xz : fragPattern.xy);
                albedo *= mix(vec3(1.0), texture(texture0, uv).rgb * 1.5, patternStrength);
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragWorld;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            float shininess = mix(6.0, 90.0, gloss);

            // A hint of sky from above keeps unlit corners from going flat.
            vec3 diffuse = ambient * (0.85 + 0.15 * n.y);
            vec3 shine = vec3(0.0);
            // Branches cost both sides on a software rasteriser, so the loops stay branch-free;
            // the highlight uses Schlick's rational stand-in for pow(n.h, shininess).
            for (int i = 0; i < DIR_COUNT; i++)
            {
                vec3 l = -dirDirection[i];
                vec3 c = dirColor[i] * max(dot(n, l), 0.0);
                diffuse += c;
        #if GLOSSY
                float nh = max(dot(n, normalize(l + v)), 0.0);
                shine += c * (nh / (shininess - shininess * nh + nh));
        #endif
            }
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 d = lightPos[i].xyz - fragWorld;
                float d2 = dot(d, d);
                vec3 l = d * inversesqrt(max(d2, 1e-8));
                // w holds 1/range²: inverse-square-like near the lamp, windowed to zero at its range.
                float x2 = d2 * lightPos[i].w;
                float window = max(1.0 - x2, 0.0);
                float att = window * window / (1.0 + 16.0 * x2);
                att *= smoothstep(lightColor[i].w, lightDir[i].w, dot(-l, lightDir[i].xyz));
                vec3 c = lightColor[i].rgb * (att * max(dot(n, l), 0.0));
                diffuse += c;
        #if GLOSSY
                float nh = max(dot(n, normalize(l + v)), 0.0);
                shine += c * (nh / (shininess - shininess * nh + nh));
        #endif
            }
            vec3 color = albedo * diffuse + shine * (gloss * 0.5) + emission;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            // Gamma 2: a square root back to display values, much cheaper than pow on a software rasteriser.
            color = sqrt(clamp(color, 0.0, 1.0));
            // Vignette and film grain folded in here, so the frame needs no extra full-screen pass;
            // screen.z scales both (0 turns them off), screen.w moves the grain every frame.
            vec2 p = gl_FragCoord.xy / screen.xy * 2.0 - 1.0;
            float r = clamp((length(p) * 0.7071 - 0.35) / 0.65, 0.0, 1.0);
            // A hash of plain arithmetic: sin() is a long polynomial per pixel on a software rasteriser.
            vec3 g3 = fract((floor(gl_FragCoord.xyx / 1.5) + screen.w) * 0.1031);
            g3 += dot(g3, g3.yzx + 33.33);
            float grain = fract((g3.x + g3.y) * g3.z);
            color *= 1.0 - screen.z * (r * r * (3.0 - 2.0 * r) + grain * grain * grain * 0.2);
            finalColor = vec4(color, baseColor.a);
        }
        """;
}
