namespace Rivulet.Desktop.Rendering;

/// <summary>
/// GLSL (OpenGL 3.3, Raylib's default vertex shader) for solid blocks. The noise behind each material is
/// baked once into a tile that repeats every <see cref="Tile"/> world units (<see cref="Pattern"/>), so a
/// block's pixel costs one texture fetch and a little arithmetic (<see cref="Fragment"/>).
/// </summary>
internal static class BlockShader
{
    /// <summary>World units one baked tile covers; every frequency in <see cref="Pattern"/> fits it a whole number of times.</summary>
    public const float Tile = 2f;

    /// <summary>
    /// One material's tile, drawn over a quad whose texture coordinates run 0..1: noise and cells that wrap
    /// at the tile's edges, packed in the four channels.
    /// stone: shade of each stone, its rounded light, stone (1) or mortar (0), –.
    /// dirt: grain, pebbles, the wobble of its layers, the wobble of its grassy rim.
    /// metal and wood: the brushing, the pits acid eats, the wood's grain, –.
    /// </summary>
    public const string Pattern = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform int kind;       // 0 stone, 1 dirt, 2 metal and wood
        const float TILE = 2.0;

        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }
        // Value noise of `cells` cells per world unit, wrapping every TILE units.
        float noise(vec2 p, vec2 cells)
        {
            vec2 period = cells * TILE, g = p * cells;
            vec2 i = floor(g), f = fract(g), u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(mod(i, period)), hash(mod(i + vec2(1.0, 0.0), period)), u.x),
                       mix(hash(mod(i + vec2(0.0, 1.0), period)), hash(mod(i + vec2(1.0, 1.0), period)), u.x), u.y);
        }
        // Nearest and second nearest cell points, and the nearest cell's own value.
        vec3 voronoi(vec2 p, float cells)
        {
            float period = cells * TILE;
            vec2 g = p * cells, i = floor(g), f = fract(g);
            float d1 = 8.0, d2 = 8.0, id = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                {
                    vec2 o = vec2(float(x), float(y));
                    vec2 c = mod(i + o, period);
                    vec2 at = o + vec2(hash(c), hash(c + 17.3)) * 0.8 + 0.1;
                    float d = length(at - f);
                    if (d < d1) { d2 = d1; d1 = d; id = hash(c + 5.1); }
                    else if (d < d2) d2 = d;
                }
            return vec3(d1, d2, id);
        }

        void main()
        {
            vec2 p = fragTexCoord * TILE;
            if (kind == 0)
            {
                vec3 c = voronoi(p, 2.5);
                float grain = noise(p, vec2(21.0)) * 0.5 + noise(p, vec2(7.0)) * 0.5;
                finalColor = vec4(clamp(0.62 + 0.3 * c.z + 0.12 * (grain - 0.5), 0.0, 1.0),
                                  smoothstep(0.45, 0.0, c.x) * 0.35, smoothstep(0.04, 0.11, c.y - c.x), 1.0);
            }
            else if (kind == 1)
            {
                vec3 pebble = voronoi(p, 6.0);
                finalColor = vec4(noise(p, vec2(26.0)), smoothstep(0.16, 0.1, pebble.x) * step(0.7, pebble.z),
                                  noise(p, vec2(1.5, 0.5)), noise(p, vec2(9.0)));
            }
            else
            {
                finalColor = vec4(noise(p, vec2(1.0, 60.0)) * 0.6 + noise(p, vec2(3.0, 140.0)) * 0.4,
                                  noise(p, vec2(7.0)) * 0.7 + noise(p, vec2(19.0)) * 0.3, noise(p, vec2(1.0, 3.0)), 1.0);
            }
        }
        """;

    /// <summary>
    /// A block. The quad's texture coordinates are the block's own coordinates in world units (its centre
    /// at 0, y along its up), a little beyond the block on every side for the shadow; texture0 is its
    /// material's tile. Per pixel: a rounded box's distance decides inside, edge and outside; inside gets
    /// the material, a bevel lit from the top left, a rim light on edges that face up and a dark outline;
    /// outside gets the soft shadow the block casts downwards.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0; // the material's tile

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
        const float TILE = 2.0;

        float box(vec2 p) { vec2 q = abs(p) - halfSize + radius; return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius; }
        vec4 tile(vec2 p) { return texture(texture0, p / TILE); }

        vec3 stone(vec2 q)
        {
            vec4 t = tile(q);
            vec3 col = mix(darkColor, baseColor, t.r);
            col = mix(col, mix(baseColor, lightColor, 0.35), t.g);               // each stone rounded in the light
            return mix(mix(darkColor, baseColor, 0.2), col, t.b);                 // mortar between them
        }

        vec3 dirt(vec2 q, float depth, float fromTop)
        {
            vec4 t = tile(q);
            float layer = floor(depth * 2.2 + t.b * 0.8);
            vec3 col = mix(baseColor, darkColor, clamp(layer * 0.22, 0.0, 0.7)) * (0.9 + 0.2 * t.r);
            col = mix(col, mix(baseColor, lightColor, 0.15) * 1.15, t.g * 0.7);
            // A grassy, crumbly rim along the top.
            float edge = 0.09 + 0.05 * t.a;
            return mix(col, lightColor * (0.85 + 0.3 * t.r), smoothstep(edge + 0.015, edge, fromTop));
        }

        // The block's coordinates turned so x runs along its length.
        vec2 alongLength(vec2 p) { return halfSize.x >= halfSize.y ? p : vec2(p.y, -p.x); }

        vec3 metal(vec2 p, vec2 q)
        {
            vec2 a = alongLength(p);
            float across = min(halfSize.x, halfSize.y);
            float brushed = tile(alongLength(q)).r;
            float sheen = 1.0 - abs(a.y / across - 0.35) * 1.1;  // a bright band a little above the middle
            vec3 col = mix(darkColor, baseColor, 0.55 + 0.35 * sheen) * (0.93 + 0.12 * brushed);
            col = mix(col, lightColor, smoothstep(0.75, 1.0, sheen) * 0.35);
            // Seams and rivets along the block.
            float seam = abs(fract(a.x / 1.6 + 0.5) - 0.5) * 1.6;
            col *= mix(0.72, 1.0, smoothstep(0.0, 0.025, seam));
            float rivetAt = abs(fract(a.x / 0.8 + 0.25) - 0.5) * 0.8;
            float r = length(vec2(rivetAt, abs(a.y) - max(across - 0.09, 0.0)));
            if (across > 0.14)
            {
                col = mix(col, darkColor * 0.7, smoothstep(0.048, 0.036, r) * 0.8);
                col = mix(col, mix(baseColor, lightColor, 0.6), smoothstep(0.034, 0.024, r));
            }
            return col;
        }

        vec3 wood(vec2 q)
        {
            vec2 a = alongLength(q);
            float plank = floor(a.y / 0.22);
            float grain = sin((a.y + tile(a + vec2(plank * 0.37, 0.0)).b * 0.25) * 55.0) * 0.5 + 0.5;
            vec3 col = mix(baseColor, darkColor, 0.15 + 0.25 * grain + 0.12 * fract(sin(plank * 12.9898) * 43758.5));
            return mix(darkColor * 0.85, col, smoothstep(0.0, 0.02, abs(fract(a.y / 0.22) - 0.5) * 0.22 - 0.095));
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
            else if (kind == 2) col = metal(p, q);
            else if (kind == 3) col = wood(q);
            else col = stripes(q);

            if (wear > 0.0)
            {
                float pits = tile(q).g;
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
