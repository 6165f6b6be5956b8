// Every part is an instance: its placement and surface arrive as per-instance attributes, so the
// parts of one mesh are drawn in one call. Lit per vertex (LIGHT_PER_VERTEX), the colour is worked out
// here and blended across the triangle; otherwise the pixel shader lights each pixel.

layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in mat4 instanceWorld;      // locations 3 to 6
layout(location = 7) in vec3 instanceNormalX;    // the inverse transpose of its rotation and scale, by rows
layout(location = 8) in vec3 instanceNormalY;
layout(location = 9) in vec3 instanceNormalZ;
layout(location = 10) in vec4 instanceColor;
layout(location = 11) in vec4 instanceSurface;
layout(location = 12) in vec4 instanceEmission;

void main()
{
    vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
    vec3 normal = vec3(dot(instanceNormalX, vertexNormal), dot(instanceNormalY, vertexNormal), dot(instanceNormalZ, vertexNormal));
    vec4 linearAlbedo = vec4(toLinear(instanceColor.rgb), instanceColor.a);
#ifdef LIGHT_PER_VERTEX
    litColor = shade(normal, world.xyz, linearAlbedo, instanceSurface, toLinear(instanceEmission.rgb));
#else
    worldPosition = world.xyz;
    worldNormal = normal;
    // Once per vertex instead of once per pixel: the surface is the same all over the part.
    albedo = linearAlbedo;
    surface = instanceSurface;
    emission = toLinear(instanceEmission.rgb);
#endif
    gl_Position = viewProjection * world;
}
