// Writes the colour lit per vertex, or lights the pixel itself (see lit.shading.glsl).

out vec4 finalColor;

#ifdef LIGHT_PER_VERTEX
in vec4 litColor;

void main()
{
    finalColor = litColor;
}
#else
in vec3 worldPosition;
in vec3 worldNormal;
flat in vec4 albedo;           // linear colour, display alpha
flat in vec4 surface;          // metallic, roughness, 1 when blended by alpha
flat in vec3 emission;         // linear

void main()
{
    finalColor = shade(worldNormal, worldPosition, albedo, surface, emission);
}
#endif
