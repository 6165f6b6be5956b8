#version 330

// Every part is an instance: its placement and surface arrive as per-instance attributes, so the
// parts of one mesh are drawn in one call.

layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in mat4 instanceWorld;      // locations 3 to 6
layout(location = 7) in vec3 instanceNormalX;    // the inverse transpose of its rotation and scale, by rows
layout(location = 8) in vec3 instanceNormalY;
layout(location = 9) in vec3 instanceNormalZ;
layout(location = 10) in vec4 instanceColor;
layout(location = 11) in vec4 instanceSurface;
layout(location = 12) in vec4 instanceEmission;

uniform mat4 viewProjection;

out vec3 worldPosition;
out vec3 worldNormal;
flat out vec4 albedo;           // linear colour, display alpha
flat out vec4 surface;
flat out vec3 emission;         // linear

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

void main()
{
    vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = vec3(dot(instanceNormalX, vertexNormal), dot(instanceNormalY, vertexNormal), dot(instanceNormalZ, vertexNormal));
    // Once per vertex instead of once per pixel: the surface is the same all over the part.
    albedo = vec4(toLinear(instanceColor.rgb), instanceColor.a);
    surface = instanceSurface;
    emission = toLinear(instanceEmission.rgb);
    gl_Position = viewProjection * world;
}
