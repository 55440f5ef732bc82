namespace Rivulet.Desktop.Rendering;

/// <summary>
/// GLSL (OpenGL 3.3, Raylib's default vertex shader) for the liquid pass. The accumulation texture holds,
/// per pixel, the sum of the blobs' colour × weight in rgb and the sum of weights (coverage) in alpha.
/// </summary>
internal static class LiquidShaders
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 fillColor;     // multiplies the drops' colour; alpha = opacity of the water
        uniform vec4 strokeColor;   // rim colour; alpha = how much it covers the water's colour
        uniform float cutoff;       // coverage below this is dry
        uniform float strokeAlpha;  // coverage above this is the body, between is the rim
        uniform float highDetail;   // 1 = halo, surface shine and bubbles
        uniform float coverageScale;// 1 for float targets; > 1 when blobs were drawn faint into 8-bit targets
        uniform vec2 texel;         // one pixel in texture coordinates
        uniform float seamRadius;   // pixels: how far to look for a different colour
        uniform vec2 worldMin;      // world rectangle the view shows, for bubbles that stay put
        uniform vec2 worldSize;
        uniform float pixelsPerUnit;
        uniform float time;
        out vec4 finalColor;

        vec4 sampleAt(vec2 uv) { vec4 s = texture(texture0, uv); return vec4(s.rgb, s.a) * coverageScale; }
        vec3 colourOf(vec4 s) { return s.rgb / max(s.a, 1e-4); }
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        const vec2 dirs[8] = vec2[8](vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
                                     vec2(0.7071, 0.7071), vec2(-0.7071, 0.7071), vec2(0.7071, -0.7071), vec2(-0.7071, -0.7071));

        void main()
        {
            vec4 s = sampleAt(fragTexCoord);
            float a = s.a;
            float haloStart = cutoff * 0.6;
            if (a < (highDetail > 0.5 ? haloStart : cutoff - 0.02)) discard;
            vec3 c = colourOf(s);
            float aa = max(fwidth(a), 1e-3);

            // Where two colours meet: find the two most different colours around this pixel and
            // split between them sharply, with a thin line on the split.
            vec3 cols[8];
            float ok[8];
            vec3 pa = c; float da = 0.0;
            for (int i = 0; i < 8; i++)
            {
                vec4 t = sampleAt(fragTexCoord + dirs[i] * texel * seamRadius);
                ok[i] = t.a > cutoff * 0.5 ? 1.0 : 0.0;
                cols[i] = colourOf(t);
                float d = distance(cols[i], c) * ok[i];
                if (d > da) { da = d; pa = cols[i]; }
            }
            vec3 pb = c; float db = distance(c, pa);
            for (int i = 0; i < 8; i++)
            {
                float d = distance(cols[i], pa) * ok[i];
                if (d > db) { db = d; pb = cols[i]; }
            }
            float seam = 0.0;
            float contrast = smoothstep(0.10, 0.30, db);
            if (contrast > 0.0)
            {
                vec3 ab = pb - pa;
                float t = clamp(dot(c - pa, ab) / max(dot(ab, ab), 1e-4), 0.0, 1.0);
                float side = smoothstep(0.35, 0.65, t);
                c = mix(c, mix(pa, pb, side), 0.6 * contrast);
                float tw = max(fwidth(t), 1e-3);
                seam = (1.0 - smoothstep(tw * 0.8, tw * 2.2, abs(t - 0.5))) * contrast;
            }

            vec3 water = c * fillColor.rgb;
            vec3 rim = mix(water, strokeColor.rgb, strokeColor.a);
            float inside = smoothstep(cutoff - aa, cutoff + aa, a);
            float body = smoothstep(strokeAlpha - aa, strokeAlpha + aa, a);
            vec3 col = mix(rim, water, body);
            col = mix(col, rim, seam * 0.85);
            float alpha = inside * fillColor.a;

            if (highDetail > 0.5)
            {
                // Shine along surfaces that face up.
                float up = sampleAt(fragTexCoord + vec2(0.0, texel.y * 0.09 * pixelsPerUnit)).a;
                float shine = (1.0 - smoothstep(cutoff - 0.1, cutoff + 0.05, up)) * body;
                col = mix(col, vec3(1.0), 0.28 * shine);

                // Bubbles rising through deep water, anchored to the world.
                vec2 w = worldMin + fragTexCoord * worldSize;
                const float cell = 0.55;
                vec2 q = vec2(w.x, w.y - time * 0.35);
                vec2 id = floor(q / cell);
                float h = hash(id);
                if (h > 0.72)
                {
                    vec2 centre = (id + vec2(0.25) + 0.5 * vec2(hash(id + 17.0), hash(id + 31.0))) * cell;
                    centre.x += sin(time * 2.0 + h * 20.0) * 0.04;
                    float r = 0.035 + 0.05 * (h - 0.72) / 0.28;
                    float d = length(q - centre) * pixelsPerUnit;
                    float rp = r * pixelsPerUnit;
                    float disk = 1.0 - smoothstep(rp - 1.0, rp, d);
                    float ring = disk * smoothstep(rp - 2.5, rp - 1.0, d);
                    float deep = smoothstep(strokeAlpha + 0.15, strokeAlpha + 0.6, a);
                    col = mix(col, vec3(1.0), (0.18 * disk + 0.5 * ring) * deep);
                }

                // A soft halo just outside the water.
                float halo = (1.0 - inside) * smoothstep(haloStart, cutoff, a);
                col = mix(col, mix(water, vec3(1.0), 0.45), 1.0 - inside);
                alpha = max(alpha, 0.35 * halo * fillColor.a);
            }
            finalColor = vec4(col, alpha);
        }
        """;
}
