#version 330
// Horizontal scan lines: u_numberOfScanlines dark bands down the picture, in u_scanlineColor,
// as opaque as 1 - u_transparency.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform int u_numberOfScanlines;
uniform float u_transparency;
uniform vec4 u_scanlineColor;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float n = float(max(u_numberOfScanlines, 1));
    float phase = fract(fragTexCoord.y * n);
    // A soft band over half of each line period.
    float band = smoothstep(0.0, 0.2, phase) * (1.0 - smoothstep(0.5, 0.7, phase));
    float amount = band * (1.0 - clamp(u_transparency, 0.0, 1.0));
    // The lit half is lifted a little, so the picture keeps its overall brightness.
    vec3 lifted = min(c * (1.0 + 0.35 * (1.0 - clamp(u_transparency, 0.0, 1.0))), vec3(1.0));
    finalColor = vec4(mix(lifted, u_scanlineColor.rgb, amount), 1.0);
}
