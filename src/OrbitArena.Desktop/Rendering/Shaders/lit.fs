#version 330

// One directional light with a soft, wrapped falloff; a hemisphere ambient (tinted by the sky from above and by the
// ground's bounce from below); a faint rim light that lifts silhouettes off the floor; a gentle vignette; and fog
// that thickens with the distance out from the middle of the ground, towards the background, itself a vertical
// gradient, so the land far beyond the arena melts into the sky whatever the camera does. Built with UNLIT defined
// it is the shader of unlit surfaces: their colour and emission, vignetted and fogged the same way, with none of
// the light's work (a software rasteriser runs both sides of a branch).
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
in float fragRadius;

uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 viewPosition;
uniform vec3 emission;
uniform vec3 fogBottom;
uniform vec3 fogTop;
uniform vec2 fogRange;
uniform vec4 viewport;
uniform float vignette;

out vec4 finalColor;

void main()
{
    vec4 base = fragColor * colDiffuse;
#ifdef UNLIT
    vec3 lit = base.rgb + emission;
#else
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing)
    {
        n = -n;
    }

    vec3 toLight = normalize(-lightDirection);
    float wrapped = max((dot(n, toLight) + 0.3) / 1.3, 0.0);
    float up = 0.5 + 0.5 * n.y;
    vec3 ambient = ambientColor * mix(0.6 * groundColor, 0.9 * skyColor, up);

    vec3 toEye = normalize(viewPosition - fragPosition);
    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;

    vec3 lit = base.rgb * (ambient + lightColor * (0.7 * wrapped)) + rim * mix(lightColor, skyColor, 0.5) + emission;
#endif

    // viewport: its corner and one over its size, in pixels; fogRange: the radius where fog starts and one over its width (0: none).
    vec2 uv = (gl_FragCoord.xy - viewport.xy) * viewport.zw;
    vec2 d = uv - 0.5;
    lit *= 1.0 - vignette * dot(d, d) * 2.0;

    float fog = clamp((fragRadius - fogRange.x) * fogRange.y, 0.0, 1.0);
    finalColor = vec4(mix(lit, mix(fogBottom, fogTop, uv.y), fog * fog), base.a);
}
