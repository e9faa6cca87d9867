using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The lit shader compiled for one count of directional and point lights, with or without shadows, and its uniform locations.</summary>
public sealed unsafe class LitVariant : IDisposable
{
    public LitVariant(int directional, int point, bool shadows, bool instanced, bool shadowCompare)
    {
        Directional = directional;
        Point = point;
        Shadows = shadows;
        Instanced = instanced;
        var defines = $"#define DIR_COUNT {directional}\n#define POINT_COUNT {point}\n#define SHADOWS {(shadows ? 1 : 0)}\n#define INSTANCED {(instanced ? 1 : 0)}\n#define SHADOW_COMPARE {(shadowCompare ? 1 : 0)}\n";
        Shader = ShaderCode.Load("lit.vs.glsl", "lit.fs.glsl", defines);
        var s = Shader;
        // Raylib fills mvp/matModel/matNormal/colDiffuse itself where the variant reads them; colSpecular carries emission.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderCode.Location(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = ShaderCode.Location(s, "matNormal");
        // matView and matProjection stay unset: Raylib would send both with every draw otherwise.
        s.Locs[(int)ShaderLocationIndex.MatrixView] = -1;
        s.Locs[(int)ShaderLocationIndex.MatrixProjection] = -1;
        s.Locs[(int)ShaderLocationIndex.ColorSpecular] = ShaderCode.Location(s, "colSpecular");
        if (instanced)
        {
            // Raylib feeds DrawMeshInstanced's matrices to the attribute at the model matrix's location.
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }
        AmbientSky = ShaderCode.Location(s, "ambientSky");
        AmbientGround = ShaderCode.Location(s, "ambientGround");
        DirDirection = ShaderCode.Location(s, "dirDirection");
        DirColor = ShaderCode.Location(s, "dirColor");
        PointPosition = ShaderCode.Location(s, "pointPosition");
        PointColor = ShaderCode.Location(s, "pointColor");
        PointRange = ShaderCode.Location(s, "pointRange");
        FogColor = ShaderCode.Location(s, "fogColor");
        FogFactor = ShaderCode.Location(s, "fogFactor");
        ShadowMap = ShaderCode.Location(s, "shadowMap");
        ShadowTexel = ShaderCode.Location(s, "shadowTexel");
        LightVP = ShaderCode.Location(s, "lightVP");
        Outline = ShaderCode.Location(s, "outline");
    }

    public int Directional { get; }

    public int Point { get; }

    public bool Shadows { get; }

    public bool Instanced { get; }

    public Shader Shader { get; }

    /// <summary>The frame whose shared values the shader holds (see <see cref="LitShader"/>).</summary>
    public long FilledFor { get; set; } = -1;

    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int DirDirection { get; }
    public int DirColor { get; }
    public int PointPosition { get; }
    public int PointColor { get; }
    public int PointRange { get; }
    public int FogColor { get; }
    public int FogFactor { get; }
    public int ShadowMap { get; }
    public int ShadowTexel { get; }
    public int LightVP { get; }
    public int Outline { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
