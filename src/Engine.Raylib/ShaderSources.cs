namespace Engine.Raylib;

/// <summary>
/// GLSL 330 for the UI materials. Every program shares one vertex shader that hands the fragment its canvas-local
/// position: the renderer sends each vertex's canvas point in the normal attribute as (x, y, 1), because rlgl
/// normalises normals on the way in; dividing by z undoes that exactly. Material vectors and colours are vec4
/// uniforms, material floats are float uniforms (the renderer sets them by name with those types).
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragCanvas;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragCanvas = vertexNormal.xy / vertexNormal.z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Textured, vertex-coloured, then reduced to its luminance (Rec. 601 weights).</summary>
    public const string Gray = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragCanvas;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, c.a);
        }
        """;

    /// <summary>The overlay's own colour everywhere except a disc of radius _Slider around _Center, with a one-pixel soft edge.</summary>
    public const string GuideCircle = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragCanvas;
        uniform sampler2D texture0;
        uniform vec4 _Center;
        uniform float _Slider;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float d = distance(fragCanvas, _Center.xy) - _Slider;
            float aa = max(fwidth(d), 0.0001);
            c.a *= smoothstep(-aa, aa, d);
            finalColor = c;
        }
        """;

    /// <summary>The overlay's own colour everywhere except a box of half extents (_SliderX, _SliderY) around _Center.</summary>
    public const string GuideRect = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragCanvas;
        uniform sampler2D texture0;
        uniform vec4 _Center;
        uniform float _SliderX;
        uniform float _SliderY;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec2 q = abs(fragCanvas - _Center.xy) - vec2(_SliderX, _SliderY);
            float d = max(q.x, q.y);
            float aa = max(fwidth(d), 0.0001);
            c.a *= smoothstep(-aa, aa, d);
            finalColor = c;
        }
        """;
}
