in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;
// A baked field keeps each blade's root (local x, z) here; a single blade leaves it at zero.
in vec2 vertexTexCoord2;

uniform mat4 matView;
uniform mat4 matProjection;
#ifdef INSTANCED
// Column 0, row 3 carries the blade's own "_Transparency"; the renderer zeroes it back out here.
in mat4 instanceTransform;
#else
uniform mat4 matModel;
uniform float _Transparency = 1.0;
#endif

uniform vec4 _Positions[4];
uniform float _PositionArray;
// Far below the field until someone sets it, so nothing bends by default.
uniform vec4 _ObstaclePos = vec4(0.0, -10000.0, 0.0, 0.0);
uniform float _Time;

out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragTexCoord;
out float fragAlpha;

const float BEND_RADIUS = 1.1;

vec2 pushFrom(vec3 pusher, vec3 root)
{
    vec2 d = root.xz - pusher.xz;
    float dist = length(d);
    float k = 1.0 - smoothstep(0.0, BEND_RADIUS, dist);
    return d / max(dist, 0.0001) * k;
}

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
    fragAlpha = model[0][3];
    model[0][3] = 0.0;
#else
    mat4 model = matModel;
    fragAlpha = _Transparency;
#endif
    vec3 world = (model * vec4(vertexPosition, 1.0)).xyz;
    vec3 root = (model * vec4(vertexTexCoord2.x, 0.0, vertexTexCoord2.y, 1.0)).xyz;
    float h = max(world.y - root.y, 0.0);

    vec2 push = pushFrom(_ObstaclePos.xyz, root);
    for (int i = 0; i < 4; i++)
    {
        if (float(i) < _PositionArray)
        {
            push += pushFrom(_Positions[i].xyz, root);
        }
    }

    float amount = min(length(push), 1.0);
    vec2 dir = push / max(length(push), 0.0001);
    float sway = sin(_Time * 1.7 + root.x * 0.9 + root.z * 0.6) * 0.07;
    world.xz += (dir * amount * 0.95 + vec2(sway, sway * 0.5)) * h;
    world.y -= amount * amount * h * 0.55;

    fragWorld = world;
    fragNormal = normalize(mat3(model) * vertexNormal);
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord;
    gl_Position = matProjection * matView * vec4(world, 1.0);
}
