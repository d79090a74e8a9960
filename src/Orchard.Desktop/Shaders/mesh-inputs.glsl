// What the mesh and grass vertex shaders hand every mesh fragment shader.
in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragTexCoord;
