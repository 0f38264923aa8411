#version 330
// A sun, up to eight point lights (torches, the player's lantern), ambient light and distance fog.
// Boxes darken towards their edges. The alpha channel carries the surface class for the passes.
in vec3 worldPos;
in vec3 worldNormal;
in vec2 meshUv;
in vec3 objPos;
in vec3 objNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int u_hasTexture;
uniform float u_tiling;
uniform int u_emissive;
uniform vec3 u_ambient;
uniform vec3 u_sunDir;      // direction the sunlight travels
uniform vec3 u_sunColor;    // colour x intensity (black when there is no sun)
uniform int u_pointCount;
uniform vec3 u_pointPos[8];
uniform vec3 u_pointColor[8]; // colour x intensity
uniform float u_pointRange[8];
uniform vec3 u_cameraPos;
uniform vec3 u_fogColor;
uniform float u_fogStart;
uniform float u_fogEnd;
uniform float u_classAlpha; // the surface class, coded as 1 - class / 16
uniform int u_edges;        // 1 for boxes
uniform vec3 u_size;        // the box's size in metres
out vec4 finalColor;

// 1 in the middle of a box face, falling to EDGE_DARK within EDGE_WIDTH metres of its edges.
const float EDGE_WIDTH = 0.09;
const float EDGE_DARK = 0.35;

float edgeShade()
{
    if (u_edges != 1)
    {
        return 1.0;
    }
    vec3 a = abs(objNormal);
    vec3 halfSize = abs(u_size) * 0.5;
    vec3 gap = halfSize - abs(objPos * u_size);
    // Distance to the nearest edge of this face: the two axes across the face.
    float d = a.x > a.y && a.x > a.z ? min(gap.y, gap.z) : (a.y > a.z ? min(gap.x, gap.z) : min(gap.x, gap.y));
    return mix(EDGE_DARK, 1.0, smoothstep(0.0, EDGE_WIDTH, d));
}

vec4 surface(vec3 n)
{
    vec4 c = colDiffuse;
    if (u_hasTexture == 1)
    {
        vec2 uv = meshUv;
        if (u_tiling > 0.0)
        {
            // World-space mapping: walls and floors tile evenly whatever their size.
            vec3 a = abs(n);
            uv = a.y > a.x && a.y > a.z ? worldPos.xz : (a.x > a.z ? worldPos.zy : worldPos.xy);
            uv *= u_tiling;
        }
        c *= texture(texture0, uv);
    }
    return c;
}

void main()
{
    vec3 n = normalize(worldNormal);
    // Faces are drawn from both sides: light the side the camera sees.
    if (dot(n, u_cameraPos - worldPos) < 0.0)
    {
        n = -n;
    }
    vec4 base = surface(n);
    vec3 light = u_ambient;
    if (u_emissive == 1)
    {
        light = vec3(1.0);
    }
    else
    {
        light += u_sunColor * max(dot(n, -u_sunDir), 0.0);
        for (int i = 0; i < 8; i++)
        {
            if (i >= u_pointCount)
            {
                break;
            }
            vec3 d = u_pointPos[i] - worldPos;
            float dist = length(d);
            float fall = clamp(1.0 - dist / max(u_pointRange[i], 0.001), 0.0, 1.0);
            // Half-Lambert keeps the far side of a pillar readable in torchlight.
            float lambert = dot(n, d / max(dist, 0.0001)) * 0.5 + 0.5;
            light += u_pointColor[i] * fall * fall * lambert * lambert;
        }
    }
    vec3 rgb = base.rgb * light;
    if (u_emissive != 1)
    {
        rgb *= edgeShade();
    }
    float fog = clamp((distance(worldPos, u_cameraPos) - u_fogStart) / max(u_fogEnd - u_fogStart, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(rgb, u_fogColor, fog), u_classAlpha);
}
