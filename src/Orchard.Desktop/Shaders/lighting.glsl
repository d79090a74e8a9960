// Shared light of the field: one warm sun with wrapped (soft) lambert, and a sky/ground hemisphere ambient.
const vec3 SUN_TOWARD = normalize(vec3(-0.45, 0.85, -0.3));
const vec3 SUN_COLOR = vec3(1.0, 0.95, 0.86);
const vec3 SKY_AMBIENT = vec3(0.66, 0.74, 0.90);
const vec3 GROUND_AMBIENT = vec3(0.46, 0.42, 0.34);

vec3 softLight(vec3 n)
{
    float wrap = 0.4;
    float sun = clamp((dot(n, SUN_TOWARD) + wrap) / (1.0 + wrap), 0.0, 1.0);
    vec3 ambient = mix(GROUND_AMBIENT, SKY_AMBIENT, n.y * 0.5 + 0.5);
    return ambient * 0.58 + SUN_COLOR * sun * 0.62;
}
