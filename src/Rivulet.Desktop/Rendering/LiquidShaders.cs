/*
 * Supplies the two shader sources that LiquidRenderer compiles once and runs in turn for each
 * pass, blobs into the field and then the field onto the view. The first relies on the blend set
 * in AddBlobs: colour is multiplied by source alpha and added, while alpha is added as it is, so a
 * red vertex puts its weight in r and in the total, and a black one (slot 3) only in the total.
 * The second undoes the faint drawing of the 8-bit field, where vertex alpha is 255 / 4, by
 * multiplying each sample by coverageScale 4. Uniforms are looked up by name, so renaming one here
 * means changing the constructor's lookup too.
 */
namespace Rivulet.Desktop.Rendering;

/// <summary>
/// GLSL (OpenGL 3.3, Raylib's default vertex shader) for the liquid pass: <see cref="Blob"/> adds the
/// drops into the field texture, which then holds, per pixel, the summed blob weight of up to four
/// colours: the first three in r, g and b, the total (coverage) in alpha, so the fourth is what the
/// total leaves over. <see cref="Fragment"/> samples it bilinearly (it is coarser than the view) and
/// works out everything else per pixel of the view.
/// </summary>
internal static class LiquidShaders
{
    /// <summary>
    /// One blob: weight (1 − d²)² of the distance from its centre (texture coordinates 0..1 across the
    /// quad), times the vertex colour's alpha, in the vertex colour's channels; nothing outside the circle.
    /// </summary>
    public const string Blob = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            vec2 d = fragTexCoord * 2.0 - 1.0;
            float d2 = dot(d, d);
            if (d2 >= 1.0) discard;
            float k = (1.0 - d2) * (1.0 - d2);
            finalColor = vec4(fragColor.rgb, fragColor.a * k);
        }
        """;

    /// <summary>
    /// Splits the total back into four weights: a sample of (0.5, 0.2, 0, 1.0) leaves 0.3 for slot
    /// 3, so slot 0 leads, slot 3 is second and their gap of 0.2 places the seam. The max with 0
    /// keeps rounding from making the fourth weight negative, and the floors under fwidth prevent
    /// division by zero where coverage is flat. With cutoff 0.5, pixels are dropped below 0.48, or
    /// below 0.3 in high detail to leave room for the halo. StyleValues.From keeps strokeAlpha at
    /// or above cutoff; when equal, the rim has no band of its own. The halo colour comes last, so
    /// it replaces highlights and bubbles outside the edge.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 slotColours[4];// the pass's colours, one per channel
        uniform vec4 fillColor;     // multiplies the drops' colour; alpha = opacity of the water
        uniform vec4 strokeColor;   // rim colour; alpha = how much it covers the water's colour
        uniform float cutoff;       // coverage below this is dry
        uniform float strokeAlpha;  // coverage above this is the body, between is the rim
        uniform float highDetail;   // 1 = halo and bubbles
        uniform float coverageScale;// 1 for float targets; > 1 when blobs were drawn faint into 8-bit targets
        uniform vec2 worldMin;      // world rectangle the view shows: offsets in world units, bubbles that stay put
        uniform vec2 worldSize;
        uniform float pixelsPerUnit;// of the view
        uniform float time;
        out vec4 finalColor;

        vec4 sampleAt(vec2 uv) { return texture(texture0, uv) * coverageScale; }
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        void main()
        {
            vec4 s = sampleAt(fragTexCoord);
            float a = s.a;
            float haloStart = cutoff * 0.6;
            if (a < (highDetail > 0.5 ? haloStart : cutoff - 0.02)) discard;
            float aa = max(fwidth(a), 1e-3);
            float edge = (a - cutoff) / aa; // roughly pixels inside the water's edge

            // The two colours with the most weight here: the water takes the leader's colour, and where
            // the two are level (a smooth line, since weights are smooth) the seam is drawn.
            vec4 w = vec4(s.rgb, max(a - s.r - s.g - s.b, 0.0));
            int i1 = 0; float w1 = w.x;
            if (w.y > w1) { i1 = 1; w1 = w.y; }
            if (w.z > w1) { i1 = 2; w1 = w.z; }
            if (w.w > w1) { i1 = 3; w1 = w.w; }
            int i2 = -1; float w2 = 0.0;
            for (int k = 0; k < 4; k++) { if (k != i1 && w[k] > w2) { i2 = k; w2 = w[k]; } }
            vec3 c = slotColours[i1].rgb;
            float seam = 0.0;
            if (i2 >= 0 && w2 > 0.0)
            {
                float lead = (w1 - w2) / max(fwidth(w1 - w2), 1e-4); // roughly pixels from the seam
                c = mix(mix(slotColours[i2].rgb, c, 0.5), c, smoothstep(0.0, 1.0, lead));
                seam = (1.0 - smoothstep(0.6, 1.6, lead)) * smoothstep(0.05, 0.2, w2 / max(a, 1e-4));
            }

            vec3 water = c * fillColor.rgb;
            vec3 rim = mix(water, strokeColor.rgb, strokeColor.a);
            float inside = smoothstep(cutoff - aa, cutoff + aa, a);
            float body = smoothstep(strokeAlpha - aa, strokeAlpha + aa, a);
            vec3 col = mix(rim, water, body);
            col = mix(col, rim, seam);
            float alpha = inside * fillColor.a;
            vec2 world = worldMin + fragTexCoord * worldSize;

            // The surface of a body of water: a short way below an edge that faces up, the water a
            // little above is dry and the water further down is wet (a lone droplet has no surface).
            // There a light line runs along the edge, and a highlight that drifts along the surface
            // fades out below it.
            float above = sampleAt(fragTexCoord + vec2(0.0, 0.14 / worldSize.y)).a;
            float top = 1.0 - smoothstep(cutoff - 0.05, cutoff + 0.2, above);
            if (top > 0.0)
            {
                float below = sampleAt(fragTexCoord - vec2(0.0, 0.3 / worldSize.y)).a;
                top *= smoothstep(cutoff, cutoff + 0.3, below);
                float lineWidth = max(2.0, 0.035 * pixelsPerUnit);
                float line = top * (1.0 - smoothstep(lineWidth, lineWidth + 1.0, edge));
                float drift = 0.7 + 0.3 * sin(world.x * 5.0 - time * 1.7) * sin(world.x * 1.9 + time * 0.9);
                float highlight = top * top * smoothstep(lineWidth, lineWidth + 1.5, edge) * drift;
                col = mix(col, vec3(1.0), 0.38 * highlight);
                col = mix(col, mix(water, vec3(1.0), 0.7), line);
            }

            if (highDetail > 0.5)
            {
                // Bubbles rising through deep water, anchored to the world.
                const float cell = 0.55;
                vec2 q = vec2(world.x, world.y - time * 0.35);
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
