#version 330
// Tinted character art: the picture as 5 x 5 pixel glyphs drawn in code, in one tint colour,
// blended over the picture by u_Alpha.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 u_Color;   // the tint
uniform float u_Alpha;  // 1 shows only the art, 0 only the picture
uniform float u_Scale;  // glyph size
out vec4 finalColor;

// Glyph bitmaps, darkest first: bit (row * 5 + column), row 0 at the top.
const int GLYPHS[10] = int[10](0, 4194304, 131200, 14336, 145536, 469440, 22511061, 11512810, 23386406, 31520302);

void main()
{
    vec2 size = vec2(textureSize(texture0, 0));
    // Cells of 6 pixels (a 5-pixel glyph and a gap) at 720 lines, growing with the picture.
    float cellPx = max(2.0, floor(6.0 * max(u_Scale, 0.1) * max(1.0, size.y / 720.0) + 0.5));
    vec2 pixel = fragTexCoord * size;
    vec2 cell = floor(pixel / cellPx);
    vec2 centre = (cell + 0.5) * cellPx / size;
    vec3 c = texture(texture0, centre).rgb;
    float lum = dot(c, vec3(0.299, 0.587, 0.114));
    int index = min(int(sqrt(clamp(lum, 0.0, 1.0)) * 10.0), 9);
    vec2 inCell = floor((pixel - cell * cellPx) / cellPx * 6.0);
    float lit = 0.0;
    if (inCell.x < 5.0 && inCell.y >= 1.0)
    {
        int col = int(inCell.x);
        int row = 5 - int(inCell.y);
        lit = float((GLYPHS[index] >> (row * 5 + col)) & 1);
    }
    vec3 art = u_Color.rgb * lit * clamp(0.3 + 1.3 * sqrt(clamp(lum, 0.0, 1.0)), 0.0, 1.0);
    vec3 src = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(mix(src, art, clamp(u_Alpha, 0.0, 1.0)), 1.0);
}
