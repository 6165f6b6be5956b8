// Every part's corners arrive placed in the world with their part's surface, so the parts of one mesh
// are drawn in one call. Lit per vertex (LIGHT_PER_VERTEX), the corners come lit from the processor and
// their colour is blended across the triangle; otherwise the pixel shader lights each pixel.

layout(location = 0) in vec3 vertexPosition;     // world space
layout(location = 2) in vec3 vertexNormal;       // world space, not yet of unit length
layout(location = 3) in vec4 vertexColor;        // as displayed, alpha included; lit when per vertex
layout(location = 4) in vec3 vertexSurface;      // metallic, roughness, 1 when blended by alpha
layout(location = 5) in vec3 vertexEmission;     // as displayed

void main()
{
#ifdef LIGHT_PER_VERTEX
    litColor = vertexColor;
#else
    worldPosition = vertexPosition;
    worldNormal = vertexNormal;
    // Once per vertex instead of once per pixel: the surface is the same all over the part.
    albedo = vec4(toLinear(vertexColor.rgb), vertexColor.a);
    surface = vec4(vertexSurface, 0.0);
    emission = toLinear(vertexEmission);
#endif
    gl_Position = viewProjection * vec4(vertexPosition, 1.0);
}
