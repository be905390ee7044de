/*
 * Compiles the lighting program once and feeds it the frame's light. The constructor builds the
 * shader from the two sources below and looks up the uniform locations; SetLight then writes the
 * values, which stay in the program until set again, so one call serves all the draws of a frame.
 * The vertex stage passes world-space position and normal on, and the fragment stage works out
 * light and fog from them.
 */
using System.Numerics;
using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>
/// Our one lighting shader: a directional sun with a soft highlight, sky-to-ground ambient so faces turned
/// away still read, and distance fog into the sky colour so depth shows on flat-coloured shapes.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are those Raylib binds by default, as is colDiffuse in the
    /// fragment stage; a renamed one would no longer be filled in. The normal is transformed with w
    /// = 0 so that translation does not affect it.
    /// </summary>
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColour;
        void main()
        {
            fragColour = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Back faces flip their normal and are lit from the side that is seen. The ambient weight n.y
    /// * 0.5 + 0.5 gives full sky facing up, half at the horizon and full ground facing down. Five
    /// squarings raise the highlight to the 32nd power: 0.9 drops to about 0.03. Fog grows with the
    /// square of distance times density: 50 units at 0.02 give d = 1 and about 63% fog. Fog and
    /// light leave alpha alone.
    /// </summary>
    private const string FragmentCode = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColour;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toSun = -normalize(sunDirection);
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec4 base = colDiffuse * fragColour;
            vec3 colour = base.rgb * (ambient + sunColour * diffuse);
            vec3 toEye = viewPosition - fragPosition;
            float distance = length(toEye);
            // A cheap highlight: squaring a few times instead of pow keeps software rasterisers fast.
            float h = max(dot(n, normalize(toEye / distance + toSun)), 0.0);
            h *= h; h *= h; h *= h; h *= h; h *= h;
            colour += sunColour * h * 0.12;
            float d = distance * fogDensity;
            colour = mix(colour, fogColour, clamp(1.0 - exp(-d * d), 0.0, 1.0));
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>
    /// Looked up once in the constructor, since finding a uniform by name on each frame would be
    /// wasted work.
    /// </summary>
    private readonly int _sunDirection, _sunColour, _skyAmbient, _groundAmbient, _viewPosition, _fogColour, _fogDensity;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        // Stops construction when Raylib reports the program as not valid, before any location is
        // read from it.
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile on this GL driver.");
        // The names must match the uniforms in FragmentCode: an unknown name gives location -1,
        // and writing to that is ignored without an error.
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColour = Raylib.GetShaderLocation(Shader, "sunColour");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColour = Raylib.GetShaderLocation(Shader, "fogColour");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
    }

    public Shader Shader { get; }

    /// <summary>Sets the light for this frame; every vector is already in the library's space.</summary>
    public void SetLight(in Lighting light, Vector3 viewPosition)
    {
        // The direction is the one the light travels in; the shader negates it to point at the
        // sun. It must not be zero, as normalising that gives NaN.
        SetVec3(_sunDirection, Vector3.Normalize(light.SunDirection));
        SetVec3(_sunColour, light.SunColour);
        SetVec3(_skyAmbient, light.SkyAmbient);
        SetVec3(_groundAmbient, light.GroundAmbient);
        SetVec3(_viewPosition, viewPosition);
        SetVec3(_fogColour, light.FogColour);
        Raylib.SetShaderValue(Shader, _fogDensity, light.FogDensity, ShaderUniformDataType.Float);
    }

    private void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// The handle in Shader is dead after this, so materials that hold it must not be drawn any
    /// more.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
