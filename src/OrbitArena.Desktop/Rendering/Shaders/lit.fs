#version 330

// One directional light with a soft, wrapped falloff, an ambient term that is a little brighter from above, and a
// faint rim light that lifts silhouettes off the floor.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform vec3 emission;
uniform float unlit;

out vec4 finalColor;

void main()
{
    vec4 base = fragColor * colDiffuse;
    if (unlit > 0.5)
    {
        finalColor = vec4(base.rgb + emission, base.a);
        return;
    }

    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing)
    {
        n = -n;
    }

    vec3 toLight = normalize(-lightDirection);
    float wrapped = max((dot(n, toLight) + 0.3) / 1.3, 0.0);
    float sky = 0.5 + 0.5 * n.y;
    vec3 ambient = ambientColor * mix(0.6, 0.9, sky);

    vec3 toEye = normalize(viewPosition - fragPosition);
    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;

    vec3 lit = base.rgb * (ambient + lightColor * (0.7 * wrapped)) + rim * mix(lightColor, vec3(1.0), 0.5) + emission;
    finalColor = vec4(lit, base.a);
}
