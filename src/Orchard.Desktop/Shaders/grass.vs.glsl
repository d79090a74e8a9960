// Patches of blades baked in world space (the model matrix is the identity): each vertex carries its blade's
// root in vertexTangent.xyz and its blade's transparency in vertexColor.a. Kept lean: the vertex stage is
// where thousands of blades cost.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;
in vec4 vertexTangent;

uniform mat4 mvp;

uniform vec4 _Positions[4];
uniform float _PositionArray;
// Far below the field until someone sets it, so nothing bends by default.
uniform vec4 _ObstaclePos = vec4(0.0, -10000.0, 0.0, 0.0);
uniform float _Time;

out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragTexCoord;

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
    vec3 world = vertexPosition;
    vec3 root = vertexTangent.xyz;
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
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(world, 1.0);
}
