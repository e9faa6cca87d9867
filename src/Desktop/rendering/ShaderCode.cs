using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The GLSL sources built into the executable, and loading a shader from them.</summary>
public static unsafe class ShaderCode
{
    public static string Read(string name)
    {
        using var stream = typeof(ShaderCode).Assembly.GetManifestResourceStream("shaders/" + name)
            ?? throw new InvalidOperationException($"The shader source '{name}' is not built into the executable; check the EmbeddedResource items of the desktop project.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A shader from a fragment source and an optional vertex source (Raylib's default vertex stage when null).</summary>
    public static Shader Load(string? vertexName, string fragmentName)
    {
        var fs = Read(fragmentName);
        using var fsBuf = fs.ToUtf8Buffer();
        Shader shader;
        if (vertexName is null)
        {
            shader = Raylib.LoadShaderFromMemory(null, fsBuf.AsPointer());
        }
        else
        {
            using var vsBuf = Read(vertexName).ToUtf8Buffer();
            shader = Raylib.LoadShaderFromMemory(vsBuf.AsPointer(), fsBuf.AsPointer());
        }
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The shader {fragmentName} did not compile on this graphics driver; the log above has the compiler's message.");
        return shader;
    }

    public static int Location(Shader shader, string name) => Raylib.GetShaderLocation(shader, name);

    public static void Set(Shader s, int loc, float v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }

    public static void Set(Shader s, int loc, int v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);
    }

    public static void Set(Shader s, int loc, System.Numerics.Vector2 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    }

    public static void Set(Shader s, int loc, System.Numerics.Vector3 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    public static void Set(Shader s, int loc, System.Numerics.Matrix4x4 m)
    {
        if (loc >= 0)
            Raylib.SetShaderValueMatrix(s, loc, m);
    }
}
