/*
 * Holds the GLSL sources of the scene's surfaces, sky, sea and outlines as constant strings, some
 * joined from shared pieces at compile time. SceneLight and SkyBakeBody are such pieces: they have
 * no main, and SceneLight comes after the #version line because GLSL wants that first. The sky
 * takes two stages: a bake program writes the panorama, with its cloud-free share in alpha, and a
 * dome program samples it and adds the sun. The sea's vertex and fragment programs each work out
 * the swells from the same wave uniforms, so those must agree. A vertex output and the fragment
 * input it feeds must match in name and type, which the C# compiler cannot check.
 */
namespace Skyrend.Runtime.Rendering;

/// <summary>The renderer's GLSL 330 programs (raylib binds the vertex attributes and matrices by these names).</summary>
internal static class Shaders
{
    /// <summary>
    /// What every lit surface program shares: the interpolated surface, the sun, sky light and fog uniforms the
    /// renderer sets, and the fog fall-off, so sea and models fade into the same haze.
    /// </summary>
    const string SceneLight = """
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        // Squared-exponential fog: clear near the eye, closing in toward the far plane.
        vec3 applyFog(vec3 col, float dist) {
            float fog = clamp(exp(-pow(dist * fogDensity, 2.0)), 0.0, 1.0);
            return mix(fogColor, col, fog);
        }

        """;

    /// <summary>
    /// The world position goes out beside the clip position because LitFragment needs it three
    /// times: for the view direction, for the fog distance and, through its screen derivatives, for
    /// the facet's normal. That is why no normal attribute is read here. The colour must stay flat
    /// in both stages, and the order of a triangle's corners carries meaning: with corners coloured
    /// red, red, blue the whole triangle is blue, so rotating its indices changes its colour even
    /// though the shape and winding stay the same. The position is extended with w = 1 so that the
    /// matrices' translation applies.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        // Every triangle is one colour: taken from its last corner, nothing to interpolate, and corners of
        // differently coloured facets can be shared.
        flat out vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is flipped toward the eye, so both sides of a facet are lit and winding does not
    /// matter; where the derivatives give no area, the view direction stands in rather than
    /// normalizing zero. Wrapped light reaches past the edge: a facet square to the sun's rays gets
    /// 0.3 / 1.3, about 0.23, and darkness starts at a dot of -0.3. A point light at half its range
    /// gives 0.5 squared, a quarter. Each light under pointCount needs a range above zero, since
    /// the distance is divided by it, and lights past the fourth are ignored. With unlit at 1 the
    /// light drops out, but fog still applies.
    /// </summary>
    public const string LitFragment = "#version 330\nflat in vec4 fragColor;\n" + SceneLight + """
        uniform float unlit;
        uniform float specStrength;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor * colDiffuse;
            // The facet's own normal, from how the surface slopes across the screen (vertices are shared).
            vec3 n = cross(dFdx(fragPosition), dFdy(fragPosition));
            vec3 v = normalize(viewPos - fragPosition);
            n = dot(n, n) > 1e-20 ? normalize(n) : v;
            if (dot(n, v) < 0.0) n = -n;
            // Wrapped light keeps the faces turned from the sun readable (low-poly shapes live on their shading).
            float diff = clamp((dot(n, -sunDir) + 0.3) / 1.3, 0.0, 1.0);
            vec3 h = normalize(-sunDir + v);
            float spec = pow(max(dot(n, h), 0.0), 32.0) * specStrength;
            // Sky light from above, a little bounce from below.
            vec3 amb = ambient * (0.85 + 0.25 * n.y);
            // A few point lights (explosions, muzzle flashes): wrapped like the sun, fading to nothing at their range.
            vec3 flash = vec3(0.0);
            for (int i = 0; i < 4; i++) {
                if (i >= pointCount) break;
                vec3 toLight = pointPos[i] - fragPosition;
                float dl = length(toLight);
                float fall = clamp(1.0 - dl / pointRange[i], 0.0, 1.0);
                float face = clamp((dot(n, toLight / max(dl, 0.0001)) + 0.3) / 1.3, 0.0, 1.0);
                flash += pointColor[i] * (fall * fall * face);
            }
            vec3 lit = mix(base.rgb * (amb + sunColor * diff + flash) + sunColor * spec, base.rgb, unlit);
            finalColor = vec4(applyFog(lit, length(viewPos - fragPosition)), base.a);
        }
        """;

    /// <summary>
    /// Each wave holds its direction in xy, its wave number in z and its height in w. The phase
    /// comes from the world position, so the mesh can be moved without dragging the swells along.
    /// WaterFragment differentiates this same sum for its slope, so a change to the phase here must
    /// be made there too, or the light will slide off the shape. With a swellFade of (400, 0.005)
    /// the swells have full height up to 400 units from the eye, half at 500 and none from 600 on.
    /// The distance is horizontal, so the eye's height does not matter; a second value of 0 turns
    /// the fade off.
    /// </summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float time;
        uniform vec4 waves[3];
        uniform vec3 waveSpeed;
        uniform vec3 viewPos;
        // Where the swells flatten with distance from the eye (start, 1 / length), so far water can be coarse.
        uniform vec2 swellFade;
        out vec3 fragPosition;
        void main() {
            vec3 wp = vec3(matModel * vec4(vertexPosition, 1.0));
            float h = 0.0;
            for (int i = 0; i < 3; i++) {
                float k = waves[i].z;
                h += waves[i].w * sin(dot(waves[i].xy, wp.xz) * k + time * waveSpeed[i] * k);
            }
            float fade = 1.0 - smoothstep(0.0, 1.0, (length(wp.xz - viewPos.xz) - swellFade.x) * swellFade.y);
            wp.y += h * fade;
            fragPosition = wp;
            // Two matrix-vector products: written left to right, the matrices were multiplied for every vertex.
            gl_Position = matProjection * (matView * vec4(wp, 1.0));
        }
        """;

    /// <summary>
    /// The sea. A software rasterizer pays for every term on every pixel, so what the picture cannot show is left
    /// out: the water beyond the last step of the fog, and the sun's glint where it is under half a step of colour.
    /// </summary>
    public const string WaterFragment = "#version 330\n" + SceneLight + """
        uniform float time;
        uniform vec4 waves[3];
        uniform vec3 waveSpeed;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform float glint;
        uniform float chop;
        // fog = exp2(fogFall * d * d); beyond d * d > fogGone the water is the fog's colour.
        uniform float fogFall;
        uniform float fogGone;
        // The reflected sun's cosine below which the glint is lost.
        uniform float glintFrom;
        uniform float rippleRange;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec3 toEye = viewPos - fragPosition;
            float d2 = dot(toEye, toEye);
            if (d2 > fogGone) {
                finalColor = vec4(fogColor, colDiffuse.a);
                return;
            }
            float inv = inversesqrt(max(d2, 1e-6));
            float d = d2 * inv;
            vec3 v = toEye * inv;
            vec2 p = fragPosition.xz;
            // The swells' slope at the pixel, not at the vertices: the far sea keeps its swells in the light while its
            // surface lies flat. Each swell fades where its phase steps too far between pixels to be seen.
            vec2 slope = vec2(0.0);
            for (int i = 0; i < 3; i++) {
                float k = waves[i].z;
                float ph = dot(waves[i].xy, p) * k + time * waveSpeed[i] * k;
                float seen = clamp(2.0 - fwidth(ph), 0.0, 1.0);
                slope += waves[i].w * k * seen * cos(ph) * waves[i].xy;
            }
            // Small ripples in the lighting only: the two layers of a tiling ripple map folded into one (texture0,
            // two tiles of the large layer), drifting with the large one, fading with distance before they can shimmer.
            vec2 g = (texture(texture0, p * 0.0055 + vec2(time * 0.006, time * 0.0035)).ra * 2.0 - 1.0) * rippleRange;
            float c = chop * 0.9 / (1.0 + d / 220.0);
            vec3 n = normalize(vec3(g.x * c - slope.x, 1.0, g.y * c - slope.y));
            float nv = dot(n, v);
            float e = 1.0 - max(nv, 0.0);
            float e2 = e * e;
            float fres = 0.03 + 0.97 * (e2 * e2 * e);
            // Only the height of the view reflected off the water picks the sky's colour.
            float up = 2.0 * nv * n.y - v.y;
            vec3 sky = mix(skyHorizon, skyZenith, clamp(up * 1.6, 0.0, 1.0));
            float nl = dot(n, -sunDir);
            vec3 body = mix(deepColor, shallowColor, clamp(0.35 + 0.65 * e, 0.0, 1.0) * 0.5);
            body *= ambient * 0.9 + sunColor * (0.35 + 0.45 * max(nl, 0.0));
            vec3 col = mix(body, sky, clamp(fres, 0.0, 0.85));
            // The sun reflected off the water, against the view: dot(reflect(sunDir, n), v).
            float s = dot(sunDir, v) + 2.0 * nl * nv;
            if (s > glintFrom) {
                // s^k as exp(k (s - 1)): the same lobes where they show.
                float t = (s - 1.0) * 1.442695;
                col += sunColor * ((exp2(t * 220.0) * 3.0 + exp2(t * 28.0) * 0.12) * glint);
            }
            finalColor = vec4(mix(fogColor, col, exp2(fogFall * d2)), colDiffuse.a);
        }
        """;

    /// <summary>The sea as it was shaded, every term worked out for every pixel (kept for comparisons).</summary>
    public const string WaterFragmentPerPixel = "#version 330\n" + SceneLight + """
        uniform float time;
        uniform vec4 waves[3];
        uniform vec3 waveSpeed;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform float glint;
        uniform float chop;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec3 toEye = viewPos - fragPosition;
            float d = length(toEye);
            vec3 v = toEye / max(d, 0.001);
            vec2 p = fragPosition.xz;
            // The swells' slope at the pixel, not at the vertices: the far sea keeps its swells in the light while its
            // surface lies flat. Each swell fades where its phase steps too far between pixels to be seen.
            vec2 slope = vec2(0.0);
            for (int i = 0; i < 3; i++) {
                float k = waves[i].z;
                float ph = dot(waves[i].xy, p) * k + time * waveSpeed[i] * k;
                float seen = clamp(2.0 - fwidth(ph), 0.0, 1.0);
                slope += waves[i].w * k * seen * cos(ph) * waves[i].xy;
            }
            // Small ripples in the lighting only: two scrolling layers of a tiling ripple map (texture0), fading
            // with distance before they can shimmer.
            vec2 g1 = texture(texture0, p * 0.011 + vec2(time * 0.012, time * 0.007)).xy * 2.0 - 1.0;
            vec2 g2 = texture(texture0, p * 0.027 + vec2(-time * 0.017, time * 0.021)).xy * 2.0 - 1.0;
            vec2 g = g1 + g2 * 0.7;
            float c = chop * 0.9 / (1.0 + d / 220.0);
            vec3 n = normalize(vec3(g.x * c - slope.x, 1.0, g.y * c - slope.y));
            float ndv = max(dot(n, v), 0.0);
            float fres = 0.03 + 0.97 * pow(1.0 - ndv, 5.0);
            vec3 refl = reflect(-v, n);
            vec3 sky = mix(skyHorizon, skyZenith, clamp(refl.y * 1.6, 0.0, 1.0));
            float diff = max(dot(n, -sunDir), 0.0);
            vec3 body = mix(deepColor, shallowColor, clamp(0.35 + 0.65 * (1.0 - ndv), 0.0, 1.0) * 0.5);
            body *= ambient * 0.9 + sunColor * (0.35 + 0.45 * diff);
            vec3 col = mix(body, sky, clamp(fres, 0.0, 0.85));
            vec3 rs = reflect(sunDir, n);
            float s = max(dot(rs, v), 0.0);
            col += sunColor * (pow(s, 220.0) * 3.0 + pow(s, 28.0) * 0.12) * glint;
            finalColor = vec4(applyFog(col, d), colDiffuse.a);
        }
        """;

    /// <summary>The sky dome: its direction for the sun, and the panorama's texel baked for this corner
    /// (<see cref="SkyBakeVertex"/>), so the fragments need no angles.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragDir;
        out vec2 fragUv;
        void main() {
            fragDir = mat3(matModel) * vertexPosition;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The dome as it was: heading and elevation worked out for every pixel from its direction.</summary>
    public const string SkyVertexPerPixel = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDir;
        void main() {
            fragDir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lays the dome's triangles out flat over the panorama, at their texture coordinates, so each texel is baked
    /// for the point of the facet the dome shows it on: the dome's look-up is then exact with plain interpolation.
    /// </summary>
    public const string SkyBakeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 fragDir;
        void main() {
            fragDir = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Callers add their inputs and a main that passes skyAt a unit direction, as 1 - y must not go
    /// negative under pow, and its heading, which only places the star cells. The five octaves of
    /// fbm weigh 0.5 down to 0.03125, so it stays under 0.97. A cover of 0.5 starts clouds where
    /// the noise reaches 0.42 and makes them full at 0.78. Adding 0.12 to y keeps the cloud
    /// coordinates finite at the horizon, where the clouds also fade out. Stars are added before
    /// the clouds so that clouds hide them. The alpha must survive in the image, since the dome
    /// dims the sun's disc by it.
    /// </summary>
    const string SkyBakeBody = """
        #version 330
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sharpness;
        uniform float cover;
        uniform vec3 cloudColor;
        uniform vec3 cloudShadow;
        uniform float stars;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p); vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        float fbm(vec2 p) {
            float a = 0.5; float s = 0.0;
            for (int i = 0; i < 5; i++) { s += a * noise(p); p = p * 2.03 + vec2(17.0, 9.0); a *= 0.5; }
            return s;
        }
        vec4 skyAt(vec3 d, float lon) {
            float y = d.y;
            vec3 col;
            if (y >= 0.0) {
                col = mix(horizon, zenith, 1.0 - pow(1.0 - y, sharpness));
            } else {
                col = mix(horizon, ground, clamp(-y * 6.0, 0.0, 1.0));
            }
            vec3 s = -sunDir;
            if (stars > 0.0 && y > 0.0) {
                vec2 cell = floor(vec2(lon * 160.0, y * 260.0));
                float h = hash(cell);
                col += vec3(step(0.996, h) * stars * y * (0.5 + 0.5 * fract(h * 91.0)));
            }
            if (y > 0.0 && cover > 0.0) {
                vec2 uv = d.xz / (y + 0.12) * 1.3;
                float n = fbm(uv);
                float cl = smoothstep(1.0 - cover - 0.08, 1.0 - cover + 0.28, n);
                float lit = clamp(fbm(uv + s.xz * 0.25) - n + 0.55, 0.0, 1.0);
                vec3 cc = mix(cloudShadow, cloudColor, lit);
                cl *= smoothstep(0.0, 0.18, y);
                col = mix(col, cc, cl * 0.92);
                // Alpha keeps the cloud cover for the sun disc behind it.
                return vec4(col, 1.0 - cl);
            }
            return vec4(col, 1.0);
        }

        """;

    /// <summary>
    /// Bakes the sky's panorama (gradient, clouds, stars) into an image, each texel for the dome's direction laid
    /// there (<see cref="SkyBakeVertex"/>). Baked once per sky; the sun's light on the clouds is added by the
    /// dome, so it stays by the sun while the clouds drift.
    /// </summary>
    public const string SkyBakeFragment = SkyBakeBody + """
        in vec3 fragDir;
        void main() {
            vec3 d = normalize(fragDir);
            finalColor = skyAt(d, atan(d.x, d.z));
        }
        """;

    /// <summary>The panorama as it was: u the heading around, v the elevation from straight down (0) to up (1).</summary>
    public const string SkyBakeFragmentPerPixel = SkyBakeBody + """
        in vec2 fragTexCoord;
        void main() {
            float lon = (fragTexCoord.x - 0.5) * 6.2831853;
            float lat = (fragTexCoord.y - 0.5) * 3.1415927;
            finalColor = skyAt(vec3(cos(lat) * sin(lon), sin(lat), cos(lat) * cos(lon)), lon);
        }
        """;

    /// <summary>
    /// The sky dome: the baked panorama plus the sun's glow and disc, which stay sharp. The glows are powers of
    /// one cosine: the two broad ones by squaring, the sharp one from one exp2.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragDir;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        // The sharp glow's power, and where the disc's edge starts and ends.
        uniform vec3 sunShape;
        out vec4 finalColor;
        void main() {
            vec4 sky = texture(texture0, fragUv);
            float c = max(dot(normalize(fragDir), -sunDir), 1e-6);
            float c4 = c * c; c4 *= c4;
            float c8 = c4 * c4;
            // Alpha is the sky left clear of cloud: the clouds near the sun catch its light.
            float glow = c8 * (0.16 + c4 * 0.276 * (1.0 - sky.a)) + exp2(log2(c) * sunShape.x) * 0.45;
            float disc = smoothstep(sunShape.y, sunShape.z, c) * 1.5 * sky.a;
            finalColor = vec4(sky.rgb + sunColor * (glow + disc), 1.0);
        }
        """;

    /// <summary>The sky dome as it was: angles, powers and the disc for every pixel.</summary>
    public const string SkyFragmentPerPixel = """
        #version 330
        in vec3 fragDir;
        uniform sampler2D texture0;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunSize;
        uniform float drift;
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(fragDir);
            vec2 uv = vec2(atan(d.x, d.z) / 6.2831853 + 0.5 + drift, asin(clamp(d.y, -1.0, 1.0)) / 3.1415927 + 0.5);
            vec4 sky = texture(texture0, uv);
            float c = max(dot(d, -sunDir), 0.0);
            // Alpha is the sky left clear of cloud: the clouds near the sun catch its light.
            vec3 col = sky.rgb + sunColor * (pow(c, 8.0) * 0.16 + pow(c, 350.0 / sunSize) * 0.45 + pow(c, 12.0) * 0.276 * (1.0 - sky.a));
            float disc = smoothstep(1.0 - 0.00012 * sunSize * sunSize, 1.0 - 0.00004 * sunSize * sunSize, c);
            col += sunColor * disc * 1.5 * sky.a;
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Swells the mesh into a shell by pushing each vertex along the direction kept in the tangent
    /// attribute, which serves here as a push direction and not as a surface tangent. The push
    /// grows with the distance to the eye, cancelling perspective so the line keeps about the same
    /// width on screen: a width of 0.002 moves a vertex 0.2 units at distance 100 and 0.4 at 200. A
    /// mesh with zero tangents is left in place, because normalizing a zero vector is undefined.
    /// The position passed on is the pushed one, so OutlineFragment tests the shell's side where
    /// the shell really lies.
    /// </summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 viewPos;
        uniform float outlineWidth;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main() {
            vec3 wp = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 sn = vec3(matNormal * vec4(vertexTangent.xyz, 0.0));
            sn = length(sn) > 0.0001 ? normalize(sn) : vec3(0.0);
            wp += sn * outlineWidth * length(viewPos - wp);
            fragPosition = wp;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = matProjection * (matView * vec4(wp, 1.0));
        }
        """;

    /// <summary>
    /// Only the sign of the dot product counts, so neither vector is normalized. With a normal of
    /// (0, 1, 0) and the eye 5 units above, the dot is 5 and the fragment goes; seen from 5 below
    /// it is -5 and the fragment stays, as does one at exactly 0. A discarded fragment writes
    /// neither colour nor depth, so the shell's near side cannot cover the model inside it. The
    /// normal must therefore point outward, or the near side would be drawn instead. The colour is
    /// written as given, with no light and no fog, so outlines do not fade into the haze by
    /// themselves.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main() {
            // Only the shell's far side shows: it peeks out around the silhouette. The (smoothed) normal says which
            // side a fragment is on, whatever the triangle's winding.
            if (dot(fragNormal, viewPos - fragPosition) > 0.0) discard;
            finalColor = colDiffuse;
        }
        """;

    /// <summary>Prepended to every image-effect pass (see <see cref="Shader"/>).</summary>
    public const string PassHeader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 screenSize;
        uniform float time;
        out vec4 finalColor;

        """;
}
