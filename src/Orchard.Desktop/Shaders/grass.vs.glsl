// Patches of blades baked in world space (the model matrix is the identity): each vertex carries its blade's
// root in vertexTangent.xyz and its blade's transparency in vertexColor.a. Kept lean: the vertex stage is
// where thousands of blades cost. A blade is a few pixels wide, so it is lit at its corners, and a part of a
// patch that nothing comes near enough to bend is drawn with _Bend 0 and only sways.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;

uniform mat4 mvp;

uniform vec4 _Positions[4];
uniform float _PositionArray;
// Far off the field until someone sets it, so nothing bends by default (the bending reads x and z only).
uniform vec4 _ObstaclePos = vec4(10000.0, 0.0, 10000.0, 0.0);
uniform float _Time;
uniform float _Bend = 1.0;
// The renderer reads this too, to leave out the bending where no pusher comes this near.
uniform float _BendRadius = 1.1;

out vec4 fragColor;

#include "lighting.glsl"

vec2 pushFrom(vec3 pusher, vec3 root)
{
    vec2 d = root.xz - pusher.xz;
    float dist = length(d);
    float k = 1.0 - smoothstep(0.0, _BendRadius, dist);
    return d / max(dist, 0.0001) * k;
}

void main()
{
    vec3 world = vertexPosition;
    vec3 root = vertexTangent.xyz;
    float h = max(world.y - root.y, 0.0);

    vec2 push = vec2(0.0);
    if (_Bend > 0.5)
    {
        push = pushFrom(_ObstaclePos.xyz, root);
        for (int i = 0; i < 4; i++)
        {
            if (float(i) < _PositionArray)
            {
                push += pushFrom(_Positions[i].xyz, root);
            }
        }
    }

    float amount = min(length(push), 1.0);
    vec2 dir = push / max(length(push), 0.0001);
    float sway = sin(_Time * 1.7 + root.x * 0.9 + root.z * 0.6) * 0.07;
    world.xz += (dir * amount * 0.95 + vec2(sway, sway * 0.5)) * h;
    world.y -= amount * amount * h * 0.55;

    // Blades are single-sided cards: light them as if they faced up, so both sides match.
    vec3 n = normalize(vec3(vertexNormal.x * 0.3, 1.0, vertexNormal.z * 0.3));
    fragColor = vec4(vertexColor.rgb * softLight(n), vertexColor.a);
    gl_Position = mvp * vec4(world, 1.0);
}
