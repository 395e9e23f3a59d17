using System.Numerics;

namespace Meadow.Engine.Desktop;

/// <summary>
/// The mesh shader of the default material: the texture times the material and vertex colours, lit by one
/// directional light (from above, right and in front of a camera looking along +Z) plus an ambient share, so faces
/// turned away from the light stay readable. Meshes draw without culling, so a face seen from behind is lit as its
/// back side: its normal is turned towards the camera first.
/// </summary>
internal static class LitShader
{
    /// <summary>The direction towards the light in the engine's world (left-handed, y up).</summary>
    public static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(0.4f, 1f, -0.6f));

    public const float Ambient = 0.4f;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragViewNormal;
        out vec3 fragViewPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragViewNormal = mat3(matView) * fragNormal;
            fragViewPosition = vec3(matView * matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragViewNormal;
        in vec3 fragViewPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (dot(fragViewNormal, fragViewPosition) > 0.0)
            {
                n = -n;
            }

            float diffuse = max(dot(n, lightDirection), 0.0);
            finalColor = vec4(base.rgb * (ambient + (1.0 - ambient) * diffuse), base.a);
        }
        """;
}
