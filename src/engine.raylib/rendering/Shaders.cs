namespace Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources. Every shader writes premultiplied alpha; the renderer blends with (1, 1 − srcAlpha).</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instances carry their model matrix as a vertex attribute; mvp is view × projection only.
    // Spheres are scaled uniformly, so the model matrix's upper 3×3 transforms normals.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    // One directional light with wrapped diffuse (soft terminator), hemisphere ambient, Blinn-Phong
    // highlight, an optional point light and a faint rim so silhouettes read against the background.
    private const string Lighting = """
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 pointPos;
        uniform vec3 pointColor;
        uniform float pointRange;
        uniform float specular;
        uniform float shininess;
        uniform vec3 emission;
        uniform float unlit;
        // base is premultiplied; the result is too.
        vec3 shade(vec4 base, vec3 n, vec3 position)
        {
            if (unlit > 0.5) return base.rgb + emission * base.a;
            vec3 v = normalize(viewPos - position);
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            float wrap = max((ndl + 0.4) / 1.4, 0.0);
            vec3 diffuse = lightColor * wrap;
            vec3 h = normalize(l + v);
            float shin = max(shininess, 1.0);
            vec3 spec = lightColor * pow(max(dot(n, h), 0.0), shin) * specular * smoothstep(0.0, 0.2, ndl);
            if (pointRange > 0.0)
            {
                vec3 pl = pointPos - position;
                float d = length(pl);
                pl /= max(d, 1e-4);
                float att = clamp(1.0 - d / pointRange, 0.0, 1.0);
                att *= att;
                float pndl = dot(n, pl);
                diffuse += pointColor * max(pndl, 0.0) * att;
                spec += pointColor * pow(max(dot(n, normalize(pl + v)), 0.0), shin) * specular * att * step(0.0, pndl);
            }
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 lit = base.rgb * (ambient + diffuse) + (spec + ambientSky * rim) * base.a;
            // Soft shoulder instead of hard clipping where light adds up past white.
            vec3 over = max(lit - 0.85, 0.0);
            lit = min(lit, 0.85) + over / (1.0 + over / 0.15);
            return lit + emission * base.a;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // -1 when the view or the model mirrors, so GL's front face is the mesh's inside.
        uniform float facing;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            vec4 tint = colDiffuse * fragColor;
            vec4 base = texture(texture0, fragTexCoord) * vec4(tint.rgb * tint.a, tint.a);
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing != (facing >= 0.0)) n = -n;
            finalColor = vec4(shade(base, n, fragPosition), base.a);
        }
        """;

    // Balls as ray-traced spheres on camera-facing quads: two triangles each instead of a
    // tessellated sphere, perfectly round at any size. The quad sits on the sphere's near side,
    // large enough to cover its silhouette under perspective; each instance is a unit-diameter
    // sphere's model matrix (uniform scale).
    public const string SphereVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float ortho;
        out vec3 quadPos;
        flat out vec3 sphereCentre;
        flat out float sphereRadius;
        void main()
        {
            vec4 c = matView * vec4(instanceTransform[3].xyz, 1.0);
            float r = length(instanceTransform[0].xyz) * 0.5;
            vec3 front = ortho > 0.5 ? c.xyz + vec3(0.0, 0.0, r) : c.xyz * ((c.z + r) / min(c.z, -1e-4));
            float grow = ortho > 0.5 ? 1.05 : 1.35;
            quadPos = front + vec3(vertexPosition.xy * r * grow, 0.0);
            sphereCentre = c.xyz;
            sphereRadius = r;
            gl_Position = matProjection * vec4(quadPos, 1.0);
        }
        """;

    public const string SphereFragment = """
        #version 330
        in vec3 quadPos;
        flat in vec3 sphereCentre;
        flat in float sphereRadius;
        uniform vec4 colDiffuse;
        uniform mat4 matProjection;
        uniform mat4 viewToWorld;
        uniform float ortho;
        uniform float coverageAlpha;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            vec3 ro = ortho > 0.5 ? vec3(quadPos.xy, 0.0) : vec3(0.0);
            vec3 rd = ortho > 0.5 ? vec3(0.0, 0.0, -1.0) : normalize(quadPos);
            vec3 oc = ro - sphereCentre;
            float b = dot(oc, rd);
            float perp = sqrt(max(dot(oc, oc) - b * b, 0.0));
            // Edge coverage from the ray's distance to the centre, about one pixel wide.
            float coverage = clamp((sphereRadius - perp) / max(fwidth(perp), 1e-6) + 0.5, 0.0, 1.0);
            if (coverage <= 0.0 || (coverageAlpha < 0.5 && coverage < 0.5)) discard;
            float r = min(perp, sphereRadius * 0.9999);
            float t = -b - sqrt(sphereRadius * sphereRadius - r * r);
            vec3 hit = ro + rd * t;
            vec3 nView = normalize(hit - sphereCentre);
            vec4 clip = matProjection * vec4(hit, 1.0);
            gl_FragDepth = clamp(clip.z / clip.w * 0.5 + 0.5, 0.0, 1.0);
            vec3 n = normalize(mat3(viewToWorld) * nView);
            vec3 position = (viewToWorld * vec4(hit, 1.0)).xyz;
            vec4 base = vec4(colDiffuse.rgb, 1.0);
            vec3 lit = shade(base, n, position);
            // 0: hard edge; 1: coverage as alpha (alpha to coverage); 2: premultiplied by coverage (a baked picture).
            finalColor = vec4(coverageAlpha > 1.5 ? lit * coverage : lit, coverageAlpha > 0.5 ? coverage : 1.0);
        }
        """;

    // Balls as pictures of one ray-traced sphere per material (see SphereFragment, baked with
    // coverage 2): one texture read per pixel, for drivers that shade on the processor. The quad
    // sits on the sphere's near side, as large there as the silhouette, so walls the ball touches
    // do not cut it; the alpha test keeps the depth test early and exact.
    public const string BallPictureVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float ortho;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 c = matView * vec4(instanceTransform[3].xyz, 1.0);
            float r = length(instanceTransform[0].xyz) * 0.5;
            float near = ortho > 0.5 ? 1.0 : (c.z + r) / min(c.z, -1e-4);
            vec3 front = ortho > 0.5 ? c.xyz + vec3(0.0, 0.0, r) : c.xyz * near;
            vec3 p = front + vec3(vertexPosition.xy * r * near, 0.0);
            fragTexCoord = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = matProjection * vec4(p, 1.0);
        }
        """;

    public const string BallPictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (c.a < 0.5) discard;
            finalColor = vec4(c.rgb / c.a, 1.0);
        }
        """;

    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Desaturates (disabled widgets) and/or rounds the corners of a UI rectangle. The rectangle is
    // given in window pixels (GL origin bottom-left) by its centre, half size and axes, so rotated
    // rectangles round correctly.
    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float grey;
        uniform float radius;
        uniform vec2 rectCenter;
        uniform vec2 rectHalf;
        uniform vec2 rectAxisX;
        uniform vec2 rectAxisY;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (grey > 0.5)
            {
                float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                c.rgb = vec3(l) * 0.85 + c.a * 0.08;
            }
            if (radius > 0.0)
            {
                vec2 d = gl_FragCoord.xy - rectCenter;
                vec2 p = abs(vec2(dot(d, rectAxisX), dot(d, rectAxisY)));
                vec2 q = p - (rectHalf - vec2(radius));
                float dist = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
                c *= clamp(0.5 - dist, 0.0, 1.0);
            }
            finalColor = c;
        }
        """;

    // Fast approximate antialiasing of a finished picture: where the luma of the four diagonal
    // neighbours says an edge crosses the pixel, blend along the edge over up to eight pixels.
    // One pass of nine texture reads; edges without contrast are left as they are.
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const vec3 lumaWeights = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texelSize).rgb;
            vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texelSize).rgb;
            vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texelSize).rgb;
            vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texelSize).rgb;
            vec4 centre = texture(texture0, uv);
            float lumaNW = dot(rgbNW, lumaWeights), lumaNE = dot(rgbNE, lumaWeights);
            float lumaSW = dot(rgbSW, lumaWeights), lumaSE = dot(rgbSE, lumaWeights);
            float lumaM = dot(centre.rgb, lumaWeights);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(0.0312, lumaMax * 0.125)) { finalColor = centre; return; }
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize;
            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = dot(rgbB, lumaWeights);
            finalColor = vec4(lumaB < lumaMin || lumaB > lumaMax ? rgbA : rgbB, centre.a);
        }
        """;
}
