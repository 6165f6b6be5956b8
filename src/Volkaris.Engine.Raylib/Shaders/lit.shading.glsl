// The lighting of every pixel, or of every vertex of instanced parts: physically based, in linear space,
// with a GGX distribution, Smith visibility and Schlick Fresnel. The light leaves as display values, fog
// included. Placed parts lit per vertex get the same model from SceneLighting.Shade on the processor:
// change the two together.

const int MaxLights = 4;
const float Pi = 3.14159265;

uniform vec3 cameraPosition;
uniform vec3 ambientColor;     // linear
uniform int lightCount;
uniform vec4 lightVector[MaxLights];   // xyz: direction travelled, or position when w = 1
uniform vec4 lightColor[MaxLights];    // rgb: linear colour times intensity, w: point light range
uniform vec4 fogColor;         // linear rgb, w = 1 when fog is on
uniform vec2 fogRange;         // start, end distance from the camera

// x⁵ by multiplying: a software rasteriser pays dearly for pow on every pixel.
float pow5(float x) { float x2 = x * x; return x2 * x2 * x; }

vec3 fresnel(float cosTheta, vec3 f0)
{
    return f0 + (1.0 - f0) * pow5(1.0 - cosTheta);
}

// albedo: linear colour, display alpha; surface: metallic, roughness, 1 when blended by alpha; emission linear.
vec4 shade(vec3 normal, vec3 worldPosition, vec4 albedo, vec4 surface, vec3 emission)
{
    float metallic = surface.x;
    float roughness = clamp(surface.y, 0.045, 1.0);
    float alpha = roughness * roughness;

    vec3 n = normalize(normal);
    vec3 toCamera = cameraPosition - worldPosition;
    float cameraDistance = length(toCamera);
    vec3 v = toCamera / max(cameraDistance, 1e-4);
    float nv = max(dot(n, v), 1e-4);
    vec3 f0 = mix(vec3(0.04), albedo.rgb, metallic);

    vec3 lit = vec3(0.0);
    for (int i = 0; i < lightCount; i++)
    {
        vec3 l;
        float falloff = 1.0;
        if (lightVector[i].w > 0.5)
        {
            vec3 toLight = lightVector[i].xyz - worldPosition;
            float distance = length(toLight);
            l = toLight / max(distance, 1e-4);
            float fade = clamp(1.0 - distance / max(lightColor[i].w, 1e-4), 0.0, 1.0);
            falloff = fade * fade;
        }
        else
        {
            l = -normalize(lightVector[i].xyz);
        }
        float nl = max(dot(n, l), 0.0);
        if (nl <= 0.0) continue;

        vec3 h = normalize(l + v);
        float nh = max(dot(n, h), 0.0);
        float a2 = alpha * alpha;
        float d = nh * nh * (a2 - 1.0) + 1.0;
        float distribution = a2 / (Pi * d * d);
        float k = (roughness + 1.0) * (roughness + 1.0) / 8.0;
        float visibility = 1.0 / ((nv * (1.0 - k) + k) * (nl * (1.0 - k) + k) * 4.0);
        vec3 f = fresnel(max(dot(h, v), 0.0), f0);

        // Light intensity is scaled so that 1 lights a white matte surface facing it to white.
        vec3 diffuse = (1.0 - f) * (1.0 - metallic) * albedo.rgb;
        vec3 specular = f * distribution * visibility * Pi;
        lit += (diffuse + specular) * lightColor[i].rgb * nl * falloff;
    }

    vec3 ambientFresnel = f0 + (max(vec3(1.0 - roughness), f0) - f0) * pow5(1.0 - nv);
    lit += ambientColor * ((1.0 - ambientFresnel) * (1.0 - metallic) * albedo.rgb + ambientFresnel * (1.0 - 0.6 * roughness));
    lit += emission;

    if (fogColor.w > 0.5)
    {
        float visible = clamp((fogRange.y - cameraDistance) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
        lit = mix(fogColor.rgb, lit, visible);
    }

    return vec4(pow(clamp(lit, 0.0, 1.0), vec3(1.0 / 2.2)), surface.z > 0.5 ? albedo.a : 1.0);
}
