// What both vertex stages hand the pixel shader: the colour lit per vertex, or the surface to light per pixel.

uniform mat4 viewProjection;

#ifdef LIGHT_PER_VERTEX
out vec4 litColor;
#else
out vec3 worldPosition;
out vec3 worldNormal;
flat out vec4 albedo;           // linear colour, display alpha
flat out vec4 surface;
flat out vec3 emission;         // linear
#endif

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
