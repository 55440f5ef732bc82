namespace Rivulet.Desktop.Rendering;

/// <summary>
/// GLSL (OpenGL 3.3, Raylib's default vertex shader) for solid blocks. The quad's texture coordinates
/// are the block's own coordinates in world units (its centre at 0, y along its up), a little beyond
/// the block on every side for the shadow. Per pixel: a rounded box's distance decides inside, edge and
/// outside; inside gets the material's pattern, a bevel lit from the top left, a rim light on edges that
/// face up and a dark outline; outside gets the soft shadow the block casts downwards.
/// </summary>
internal static class BlockShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        uniform vec2 halfSize;    // world units
        uniform float radius;     // corner radius
        uniform float pixel;      // world units per pixel
        uniform vec2 up;          // the world's up, in the block's frame
        uniform vec2 light;       // towards the light (top left of the world), in the block's frame
        uniform int kind;         // 0 stone, 1 dirt, 2 metal, 3 wood, 4 hazard stripes
        uniform vec3 baseColor;
        uniform vec3 darkColor;
        uniform vec3 lightColor;
        uniform float wear;       // 0..1: pits eaten into the surface
        uniform vec2 seed;        // keeps two blocks from looking alike

        float box(vec2 p) { vec2 q = abs(p) - halfSize + radius; return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius; }
        // Arithmetic hash: no trigonometry, which a software rasteriser pays dearly for.
        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p), u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        // Nearest and second nearest cell points, and the nearest cell's own random value.
        vec3 cells(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            float d1 = 8.0, d2 = 8.0, id = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                {
                    vec2 g = vec2(float(x), float(y));
                    vec2 o = vec2(hash(i + g), hash(i + g + 17.3)) * 0.8 + 0.1;
                    float d = length(g + o - f);
                    if (d < d1) { d2 = d1; d1 = d; id = hash(i + g + 5.1); }
                    else if (d < d2) d2 = d;
                }
            return vec3(d1, d2, id);
        }

        vec3 stone(vec2 p)
        {
            vec3 c = cells(p * 2.6);
            float grain = noise(p * 21.0) * 0.5 + noise(p * 7.0) * 0.5;
            vec3 col = mix(darkColor, baseColor, 0.62 + 0.3 * c.z + 0.12 * (grain - 0.5));
            col = mix(col, mix(baseColor, lightColor, 0.35), smoothstep(0.45, 0.0, c.x) * 0.35); // each stone rounded in the light
            return mix(mix(darkColor, baseColor, 0.2), col, smoothstep(0.04, 0.11, c.y - c.x));       // mortar between them
        }

        vec3 dirt(vec2 p, float depth, float fromTop)
        {
            float grain = noise(p * 26.0);
            float layer = floor(depth * 2.2 + noise(p * vec2(1.4, 0.5)) * 0.8);
            vec3 col = mix(baseColor, darkColor, clamp(layer * 0.22, 0.0, 0.7)) * (0.9 + 0.2 * grain);
            vec3 pebble = cells(p * 6.0);
            col = mix(col, mix(baseColor, lightColor, 0.15) * 1.15, smoothstep(0.16, 0.1, pebble.x) * step(0.7, pebble.z) * 0.7);
            // A grassy, crumbly rim along the top.
            float edge = 0.09 + 0.05 * noise(vec2(p.x * 9.0, 0.0) + seed);
            return mix(col, lightColor * (0.85 + 0.3 * noise(p * 30.0)), smoothstep(edge + 0.015, edge, fromTop));
        }

        vec3 metal(vec2 p, vec2 h)
        {
            bool alongX = h.x >= h.y;
            vec2 q = alongX ? p : vec2(p.y, -p.x);          // q.x runs along the block
            float across = alongX ? h.y : h.x;
            float brushed = noise(vec2(q.x * 1.2, q.y * 60.0)) * 0.6 + noise(vec2(q.x * 3.0, q.y * 140.0)) * 0.4;
            float sheen = 1.0 - abs(q.y / across - 0.35) * 1.1;  // a bright band a little above the middle
            vec3 col = mix(darkColor, baseColor, 0.55 + 0.35 * sheen) * (0.93 + 0.12 * brushed);
            col = mix(col, lightColor, smoothstep(0.75, 1.0, sheen) * 0.35);
            // Seams and rivets along the block.
            float seam = abs(fract(q.x / 1.6 + 0.5) - 0.5) * 1.6;
            col *= mix(0.72, 1.0, smoothstep(0.0, 0.025, seam));
            float rivetAt = abs(fract(q.x / 0.8 + 0.25) - 0.5) * 0.8;
            float r = length(vec2(rivetAt, abs(q.y) - max(across - 0.09, 0.0)));
            if (across > 0.14)
            {
                col = mix(col, darkColor * 0.7, smoothstep(0.048, 0.036, r) * 0.8);
                col = mix(col, mix(baseColor, lightColor, 0.6), smoothstep(0.034, 0.024, r));
            }
            return col;
        }

        vec3 wood(vec2 p, vec2 h)
        {
            bool alongX = h.x >= h.y;
            vec2 q = alongX ? p : vec2(p.y, -p.x);
            float plank = floor(q.y / 0.22);
            float grain = sin((q.y + noise(vec2(q.x * 0.9, q.y * 3.0) + plank) * 0.25) * 55.0) * 0.5 + 0.5;
            vec3 col = mix(baseColor, darkColor, 0.15 + 0.25 * grain + 0.12 * hash(vec2(plank, 3.0)));
            return mix(darkColor * 0.85, col, smoothstep(0.0, 0.02, abs(fract(q.y / 0.22) - 0.5) * 0.22 - 0.095));
        }

        vec3 stripes(vec2 p)
        {
            float s = step(0.5, fract((p.x + p.y) * 2.2));
            return mix(darkColor, baseColor, s);
        }

        void main()
        {
            vec2 p = fragTexCoord;
            float d = box(p);
            float coverage = clamp(0.5 - d / pixel, 0.0, 1.0);

            // The shadow it casts: a soft copy a little below, in the world's down.
            float blur = 0.07;
            float sd = box(p + up * 0.065);
            float shadow = 0.34 * (1.0 - smoothstep(-blur, blur, sd));
            if (coverage <= 0.0)
            {
                if (shadow <= 0.002) discard;
                finalColor = vec4(0.10, 0.12, 0.25, shadow * fragColor.a);
                return;
            }

            // Which way the nearest edge faces; only the band along the edges needs it.
            float band = min(0.08, min(halfSize.x, halfSize.y) * 0.45);
            vec2 n = vec2(0.0);
            if (-d < max(band, 0.16))
            {
                vec2 e = vec2(pixel, 0.0);
                n = normalize(vec2(box(p + e.xy) - box(p - e.xy), box(p + e.yx) - box(p - e.yx)) + 1e-6);
            }
            vec2 q = p + seed;
            float top = halfSize.x * abs(up.x) + halfSize.y * abs(up.y);
            float depth = top - dot(p, up);
            vec3 col;
            if (kind == 0) col = stone(q);
            else if (kind == 1) col = dirt(q, depth, dot(n, up) > 0.35 ? -d : 9.0); // how far below an edge that faces up
            else if (kind == 2) col = metal(p, halfSize);
            else if (kind == 3) col = wood(q, halfSize);
            else col = stripes(q);

            if (wear > 0.0)
            {
                float pits = noise(q * 7.0) * 0.7 + noise(q * 19.0) * 0.3;
                float eaten = smoothstep(1.0 - wear * 0.55, 1.04 - wear * 0.55, pits);
                col = mix(col, vec3(0.42, 0.5, 0.22) * 0.8, eaten * 0.85);
            }

            // Bevel: the edge band lit from the top left, shaded on the far side.
            float edge = 1.0 - smoothstep(0.0, band, -d);
            float lit = dot(n, light);
            col = mix(col, min(col * 1.3 + 0.06, vec3(1.0)), edge * max(lit, 0.0) * 0.8);
            col = mix(col, col * 0.62, edge * max(-lit, 0.0) * 0.8);
            // Rim light along the edges that face up, then the outline.
            float rim = 1.0 - smoothstep(2.5 * pixel, 5.0 * pixel, -d);
            col = mix(col, lightColor, rim * smoothstep(0.5, 0.9, dot(n, up)) * 0.85);
            col = mix(col, darkColor * 0.55, 1.0 - smoothstep(1.2 * pixel, 2.4 * pixel, -d));

            float a = coverage + shadow * (1.0 - coverage);
            vec3 mixed = (col * coverage + vec3(0.10, 0.12, 0.25) * shadow * (1.0 - coverage)) / max(a, 1e-4);
            finalColor = vec4(mixed, a * fragColor.a);
        }
        """;
}
