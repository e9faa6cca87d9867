using System.Reflection;
using System.Text.Json;

namespace Duskride.Runtime;

/// <summary>
/// One field a component node gives, as every copy of its template fills it: the member and its label are found
/// once, and a value that copies may share (a number, a text, a colour, a vector, a template or sound) is read from
/// the file once and kept; a material is read once and each copy gets its own clone. The rest (references into the
/// copy, lists, bindings) is read for each copy.
/// </summary>
internal sealed class FieldPlan
{
    private static readonly HashSet<Type> Shared =
    [
        typeof(float), typeof(double), typeof(int), typeof(long), typeof(bool), typeof(string),
        typeof(Vec2), typeof(Vec3), typeof(Rgba), typeof(Rotation), typeof(Template), typeof(AudioClip),
    ];

    private readonly bool _shared;
    private readonly bool _material;
    private bool _read;
    private object? _value;

    public FieldPlan(Type componentType, string name, JsonElement value)
    {
        Member = ValueReader.Member(componentType, name)!;
        Value = value;
        Label = $"{componentType.Name}.{name}";
        var type = ValueReader.MemberType(Member);
        type = Nullable.GetUnderlyingType(type) ?? type;
        _shared = Shared.Contains(type) || type.IsEnum
            || (type == typeof(AnimationClip) && value.ValueKind == JsonValueKind.String);
        _material = type == typeof(Material);
    }

    public MemberInfo Member { get; }

    public JsonElement Value { get; }

    /// <summary>"Class.field", as errors name it.</summary>
    public string Label { get; }

    /// <summary>Whether the value read once serves every copy (cloned for a material).</summary>
    public bool Kept => _shared || _material;

    /// <summary>
    /// Sets the kept value on a copy's component; false until it has been read (see <see cref="Keep"/>).
    /// <paramref name="failure"/> says what went wrong when the component refused it.
    /// </summary>
    public bool TryAssignKept(object target, out string? failure)
    {
        failure = null;
        if (!_read)
            return false;
        failure = ValueReader.Set(target, Member, _material ? ((Material)_value!).Clone() : _value);
        return true;
    }

    /// <summary>Keeps the value the first copy read (for a material, a clone of it, as the copy may change its own).</summary>
    public void Keep(object target)
    {
        var v = ValueReader.Get(target, Member);
        _value = _material && v is Material m ? m.Clone() : v;
        _read = true;
    }
}
