/*
 * Turns GLSL text embedded in the assembly into a compiled Raylib shader, and writes uniform
 * values into it. Load reads each source through Read, lets WithDefines insert the extra
 * preprocessor lines, and passes the result to Compile, which throws instead of returning a shader
 * that failed. Callers look up a uniform's location by name, keep it, and hand it to the Set
 * overload that matches the value's type.
 */
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>The GLSL sources built into the executable, and loading a shader from them.</summary>
public static unsafe class ShaderCode
{
    /// <summary>
    /// The name must match the resource's name after "shaders/" exactly, including case; the lookup
    /// gives null for an unknown name, which becomes the exception.
    /// </summary>
    public static string Read(string name)
    {
        using var stream = typeof(ShaderCode).Assembly.GetManifestResourceStream("shaders/" + name)
            ?? throw new InvalidOperationException($"The shader source '{name}' is not built into the executable; check the EmbeddedResource items of the desktop project.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A shader from a fragment source and an optional vertex source (Raylib's default vertex stage when null).</summary>
    public static Shader Load(string? vertexName, string fragmentName, string defines = "") =>
        Compile(vertexName is null ? null : WithDefines(Read(vertexName), defines), WithDefines(Read(fragmentName), defines), fragmentName);

    /// <summary>Puts <paramref name="defines"/> right after the source's #version line.</summary>
    private static string WithDefines(string source, string defines)
    {
        // GLSL wants #version ahead of other code, so the defines go after the first newline, not
        // at the front. They must end with a newline of their own or they run into the next source
        // line.
        if (defines.Length == 0)
            return source;
        var end = source.IndexOf('\n', StringComparison.Ordinal);
        return source[..(end + 1)] + defines + source[(end + 1)..];
    }

    /// <summary>
    /// The name is used only in the error message; Load passes the fragment's, even when the vertex
    /// stage is at fault.
    /// </summary>
    private static Shader Compile(string? vertex, string fragment, string name)
    {
        // The buffer holds native memory that is freed on leaving the method, so it outlives the
        // load call that reads it.
        using var fsBuf = fragment.ToUtf8Buffer();
        Shader shader;
        if (vertex is null)
        {
            shader = Raylib.LoadShaderFromMemory(null, fsBuf.AsPointer());
        }
        else
        {
            using var vsBuf = vertex.ToUtf8Buffer();
            shader = Raylib.LoadShaderFromMemory(vsBuf.AsPointer(), fsBuf.AsPointer());
        }
        // Raylib hands back its default shader when compiling or linking fails, and that one
        // passes as valid, so its id is compared too.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The shader {name} did not compile on this graphics driver; the log above has the compiler's message.");
        return shader;
    }

    /// <summary>
    /// Gives -1 when the linked program has no active uniform of that name, which includes one the
    /// GLSL compiler dropped as unused.
    /// </summary>
    public static int Location(Shader shader, string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>
    /// A negative location is skipped, so callers may set uniforms that a shader variant lacks. The
    /// value is a parameter on the stack, so its address can be passed without pinning.
    /// </summary>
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
