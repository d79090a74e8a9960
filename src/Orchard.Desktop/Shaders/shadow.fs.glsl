#include "mesh-inputs.glsl"

uniform vec4 _Color = vec4(0.0, 0.0, 0.0, 0.3);

out vec4 finalColor;

void main()
{
    float r = length(fragTexCoord * 2.0 - 1.0);
    float a = 1.0 - smoothstep(0.35, 1.0, r);
    finalColor = vec4(_Color.rgb, _Color.a * a);
}
