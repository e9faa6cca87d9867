/*
 * Converts parsed JSON into typed values by reflection and stores them in the members of a target
 * object. FillPlain looks up each key with Member and passes it to Assign, which has Read convert
 * the value by the member's type. Read calls itself for items and FillPlain for nested data, so
 * they recurse down the JSON together. The ReadContext passed along carries the field path for
 * errors and the Resolve callback for references, so an object must be resolvable before a
 * reference to it is read. The static member caches are shared by all readers and used under a
 * lock.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Duskride.Runtime;

/// <summary>
/// Turns JSON values into field values by the field's type: numbers, booleans, text, enums by name, vectors as
/// arrays, colours as "#rrggbb[aa]" or arrays, rotations as Euler degrees, "@Path" and "@Path#Class" references,
/// templates, sounds and animations by content path, lists, event bindings and plain data classes as objects.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Keyed by type and exact name. A null entry records that the name was looked up and not
    /// found, so a repeated miss costs no second search.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> Members = [];
    private readonly ContentLibrary _content;

    public ValueReader(ContentLibrary content) => _content = content;

    /// <summary>
    /// A public instance field wins over a property, and a property counts only if its setter is
    /// public too. Names are case-sensitive, and null means that nothing can be assigned under this
    /// name.
    /// </summary>
    public static MemberInfo? Member(Type type, string name)
    {
        lock (Members)
        {
            if (Members.TryGetValue((type, name), out var m))
                return m;
            m = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (m is null && type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true, SetMethod.IsPublic: true } p)
                m = p;
            Members[(type, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// Holds both answers, true and false, and has its own lock, separate from the one on Members.
    /// </summary>
    private static readonly Dictionary<MemberInfo, bool> NotSettings = [];

    /// <summary>Whether the member is marked <see cref="NotASettingAttribute"/>; looked up once per member, as files name them thousands of times.</summary>
    public static bool IsNotASetting(MemberInfo member)
    {
        lock (NotSettings)
        {
            if (!NotSettings.TryGetValue(member, out var marked))
                NotSettings[member] = marked = member.IsDefined(typeof(NotASettingAttribute), inherit: false);
            return marked;
        }
    }

    /// <summary>
    /// The member must be a field or a property, as Member returns; anything else fails the cast.
    /// </summary>
    public static object? Get(object target, MemberInfo member) =>
        member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// Takes one of two routes: an event member keeps its object and gains bindings, while any
    /// other member is replaced by the value Read returns.
    /// </summary>
    public void Assign(object target, MemberInfo member, JsonElement value, ReadContext ctx)
    {
        var type = MemberType(member);
        // Events are filled in place: the control created its own event object.
        if (EventBase(type) is { } eventType)
        {
            var ev = Get(target, member)
                ?? throw ctx.Error($"the event object is missing; {target.GetType().Name} must create it (= new())");
            // The event's argument type is known only at run time, so its list is fetched by name
            // through reflection.
            var bindings = (List<UiBinding>)eventType.GetProperty(nameof(UiEvent.Bindings))!.GetValue(ev)!;
            var argType = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
            // The whole list is read before any of it is added, so a bad binding leaves the event
            // as it was. Bindings are appended to those already there, not put in their place.
            bindings.AddRange(ReadBindings(value, argType, ctx));
            return;
        }
        // Set has no context of its own, so it returns the failure as text and the error is raised
        // here, where the field is known.
        if (Set(target, member, Read(value, type, ctx)) is { } failure)
            throw ctx.Error(failure);
    }

    /// <summary>Sets a field or property; what went wrong when the component refused the value, else null.</summary>
    public static string? Set(object target, MemberInfo member, object? value)
    {
        // Reflection wraps an exception thrown by a property's setter in
        // TargetInvocationException; the inner message tells the real cause. Other exceptions,
        // such as one for a value of the wrong type, are not caught.
        try
        {
            if (member is FieldInfo fi)
                fi.SetValue(target, value);
            else
                ((PropertyInfo)member).SetValue(target, value);
            return null;
        }
        catch (TargetInvocationException e)
        {
            return $"setting it failed: {e.InnerException?.Message ?? e.Message}";
        }
    }

    /// <summary>UiEvent or UiEvent&lt;T&gt; for an event type, including a component's own named event derived from one.</summary>
    private static Type? EventBase(Type type)
    {
        // Walks up the base types. For a class derived from UiEvent<float> it returns
        // UiEvent<float> itself, from which Assign can take float as the argument type.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t == typeof(UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>)))
                return t;
        }
        return null;
    }

    public T Read<T>(JsonElement el, ReadContext ctx) => (T)Read(el, typeof(T), ctx)!;

    /// <summary>
    /// The tests run from special to general, and their order matters: List, Dictionary,
    /// AnimationClip and Material have parameterless constructors as well, so the plain class case
    /// near the end would catch them if it came earlier. JSON null is accepted only for nullable
    /// values, object and component references and plain classes; elsewhere it is an error.
    /// </summary>
    public object? Read(JsonElement el, Type type, ReadContext ctx)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // A present value is read as the underlying type; boxed, it fits the nullable member as it
        // is.
        if (nullable is not null)
            return el.ValueKind == JsonValueKind.Null ? null : Read(el, nullable, ctx);
        if (type == typeof(float)) return (float)Number(el, ctx);
        if (type == typeof(double)) return Number(el, ctx);
        if (type == typeof(int))
        {
            // Read as 64 bits first, so that 3000000000 is refused by the range check instead of
            // wrapping to a negative number.
            var l = Integer(el, ctx);
            return l is >= int.MinValue and <= int.MaxValue ? (int)l : throw ctx.Error($"expected a whole number within 32 bits, got {Describe(el)}");
        }
        if (type == typeof(long)) return Integer(el, ctx);
        if (type == typeof(bool))
            return el.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw ctx.Error($"expected true or false, got {Describe(el)}") };
        if (type == typeof(string))
            return el.ValueKind == JsonValueKind.String ? el.GetString() : throw ctx.Error($"expected text, got {Describe(el)}");
        if (type.IsEnum)
        {
            // Only JSON text is accepted here, in upper or lower case; a bare JSON number is
            // refused with the list of names.
            if (el.ValueKind == JsonValueKind.String && Enum.TryParse(type, el.GetString(), ignoreCase: true, out var e))
                return e;
            throw ctx.Error($"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(el)}");
        }
        if (type == typeof(Vec3))
            return Vector3(el, ctx);
        if (type == typeof(Vec2))
        {
            Span<float> a = stackalloc float[2];
            Floats(el, a, ctx);
            return new Vec2(a[0], a[1]);
        }
        if (type == typeof(Rotation))
            return Rotation.Euler(Vector3(el, ctx));
        if (type == typeof(Rgba))
            return Colour(el, ctx);
        if (type == typeof(SceneObject))
            return Reference(el, ctx);
        // Every interface type ends here and is read as a component reference, so a list member
        // must be declared as List<T> or an array, not as IList<T>.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return ComponentReference(el, type, ctx);
        if (type == typeof(Template))
            return AssetPath(el, ctx, _content.LoadTemplate);
        if (type == typeof(AudioClip))
            return AssetPath(el, ctx, _content.LoadClip);
        // An object defines the clip in place, field by field; otherwise the value must be the
        // path of an animation file.
        if (type == typeof(AnimationClip))
            return el.ValueKind == JsonValueKind.Object ? FillPlain(new AnimationClip(), el, ctx) : AssetPath(el, ctx, _content.LoadAnimation);
        if (type == typeof(RenderPipelineAsset))
            return el.ValueKind == JsonValueKind.String ? _content.Engine.Render.Pipeline(el.GetString()!) : throw ctx.Error("expected a pipeline name");
        if (type.IsArray)
        {
            // The items are read into a list first, then copied to an array of the exact element
            // type, which the member needs.
            var list = List(el, type.GetElementType()!, ctx);
            var array = Array.CreateInstance(type.GetElementType()!, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return List(el, type.GetGenericArguments()[0], ctx);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (el.ValueKind != JsonValueKind.Object)
                throw ctx.Error($"expected an object, got {Describe(el)}");
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // The indexer overwrites, so if a key appears twice the last value stays. The key
            // joins the field path, so an error in one entry can be told from the others.
            foreach (var p in el.EnumerateObject())
                dict[p.Name] = Read(p.Value, type.GetGenericArguments()[1], ctx with { Field = ctx.Field + "." + p.Name });
            return dict;
        }
        if (type == typeof(Material))
            return ReadMaterial(el, ctx);
        // Structs not handled above are not classes and fall through to the error at the end, as
        // do classes without a public parameterless constructor.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(type))
        {
            if (el.ValueKind == JsonValueKind.Null)
                return null;
            object instance;
            try
            {
                // An exception from the constructor arrives wrapped, so the inner message is the
                // one reported.
                instance = Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException e)
            {
                throw ctx.Error($"making a {type.Name} failed: {e.InnerException?.Message ?? e.Message}");
            }
            return FillPlain(instance, el, ctx);
        }
        throw ctx.Error($"a field of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>Fills a plain data object's public fields from a JSON object; an unknown key is an error.</summary>
    public T FillPlain<T>(T target, JsonElement el, ReadContext ctx) where T : notnull
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw ctx.Error($"expected an object, got {Describe(el)}");
        // The run-time type is needed: Read passes its new instance as a plain object, so T would
        // be object and have no fields to find.
        var type = target.GetType();
        // Keys are applied in file order, and members the JSON does not name keep what the
        // constructor gave them. An error part of the way leaves the earlier members set.
        foreach (var p in el.EnumerateObject())
        {
            // This key is reserved for notes in the file, so a member of this name cannot be
            // filled from here.
            if (p.Name == "comment")
                continue;
            // The error is raised from a context that already includes the unknown key, so it
            // points at the key and not just at its parent.
            var member = Member(type, p.Name) ?? throw (ctx with { Field = Join(ctx.Field, p.Name) }).Error($"{type.Name} has no public field '{p.Name}'");
            Assign(target, member, p.Value, ctx with { Field = Join(ctx.Field, p.Name) });
        }
        return target;
    }

    /// <summary>
    /// At the top level the path is empty, and "speed" must not become ".speed"; under "car" it
    /// becomes "car.speed".
    /// </summary>
    private static string Join(string a, string b) => a.Length == 0 ? b : a + "." + b;

    /// <summary>
    /// Keys are matched by hand instead of through Member, because the named floats go through
    /// SetFloat. Unlike FillPlain, this refuses a "comment" key along with every other unknown one.
    /// Keys left out keep the defaults of a new Material.
    /// </summary>
    private Material ReadMaterial(JsonElement el, ReadContext ctx)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw ctx.Error($"expected a material object, got {Describe(el)}");
        var m = new Material();
        foreach (var p in el.EnumerateObject())
        {
            var c = ctx with { Field = ctx.Field + "." + p.Name };
            switch (p.Name)
            {
                case "color": m.color = Colour(p.Value, c); break;
                case "emission": m.emission = Colour(p.Value, c); break;
                case "transparent": m.transparent = Read<bool>(p.Value, c); break;
                case "unlit": m.unlit = Read<bool>(p.Value, c); break;
                case "floats":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw c.Error("expected an object of named numbers");
                    foreach (var f in p.Value.EnumerateObject())
                        m.SetFloat(f.Name, (float)Number(f.Value, c with { Field = c.Field + "." + f.Name }));
                    break;
                default: throw c.Error("a material has color, emission, transparent, unlit and floats");
            }
        }
        return m;
    }

    private IList List(JsonElement el, Type itemType, ReadContext ctx)
    {
        if (el.ValueKind != JsonValueKind.Array)
            throw ctx.Error($"expected a list, got {Describe(el)}");
        // The item type is known only at run time, so the List<T> is made by reflection and filled
        // through IList.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
        var i = 0;
        // The index becomes part of the field path: the third item of "stages" is reported as
        // "stages[2]".
        foreach (var item in el.EnumerateArray())
            list.Add(Read(item, itemType, ctx with { Field = $"{ctx.Field}[{i++}]" }));
        return list;
    }

    /// <summary>
    /// Numbers written as text are refused. The finite check also stops a literal such as 1e999,
    /// which can parse to infinity.
    /// </summary>
    private static double Number(JsonElement el, ReadContext ctx)
    {
        if (el.ValueKind == JsonValueKind.Number && el.TryGetDouble(out var d) && double.IsFinite(d))
            return d;
        throw ctx.Error($"expected a number, got {Describe(el)}");
    }

    /// <summary>
    /// Fails for a fraction such as 2.5 and for a number beyond 64 bits; nothing is rounded.
    /// </summary>
    private static long Integer(JsonElement el, ReadContext ctx)
    {
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out var l))
            return l;
        throw ctx.Error($"expected a whole number, got {Describe(el)}");
    }

    /// <summary>An [x, y, z] array; read without the boxing of the general path, as every object has three.</summary>
    public static Vec3 Vector3(JsonElement el, ReadContext ctx)
    {
        Span<float> a = stackalloc float[3];
        Floats(el, a, ctx);
        return new Vec3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// The span's length sets how many numbers are required, neither more nor fewer. The caller
    /// owns the span, so no array is allocated.
    /// </summary>
    private static void Floats(JsonElement el, Span<float> into, ReadContext ctx)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != into.Length)
            throw ctx.Error($"expected an array of {into.Length} numbers, got {Describe(el)}");
        var i = 0;
        foreach (var item in el.EnumerateArray())
            into[i++] = (float)Number(item, ctx);
    }

    /// <summary>
    /// Text that is not a valid hex colour falls through to the same error as any other wrong
    /// value. Array numbers are used as written, without scaling, and three of them get an alpha of
    /// 1: [1, 0, 0] becomes 1, 0, 0, 1.
    /// </summary>
    private static Rgba Colour(JsonElement el, ReadContext ctx)
    {
        if (el.ValueKind == JsonValueKind.String && Rgba.TryParseHex(el.GetString()!, out var c))
            return c;
        if (el.ValueKind == JsonValueKind.Array && el.GetArrayLength() is 3 or 4)
        {
            var v = el.EnumerateArray().Select(x => (float)Number(x, ctx)).ToArray();
            return new Rgba(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        throw ctx.Error($"expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]), got {Describe(el)}");
    }

    private static SceneObject? Reference(JsonElement el, ReadContext ctx)
    {
        if (el.ValueKind == JsonValueKind.Null)
            return null;
        var text = el.ValueKind == JsonValueKind.String ? el.GetString()! : throw ctx.Error($"expected a reference \"@Path/To/Object\", got {Describe(el)}");
        // A '#' would name a component, which an object field cannot hold, so it is refused
        // instead of being taken as part of the path.
        if (!text.StartsWith('@') || text.Contains('#', StringComparison.Ordinal))
            throw ctx.Error($"expected a reference \"@Path/To/Object\", got \"{text}\"");
        return Find(text[1..], ctx);
    }

    /// <summary>
    /// Never returns null: both a context without a resolver and a path that leads nowhere raise an
    /// error, so callers use the result unchecked.
    /// </summary>
    private static SceneObject Find(string path, ReadContext ctx)
    {
        if (ctx.Resolve is null)
            throw ctx.Error("references are not allowed here");
        return ctx.Resolve(path) ?? throw ctx.Error($"no object at \"@{path}\" (paths start at a root object of this file, like \"@Ride/Stage\")");
    }

    private Component? ComponentReference(JsonElement el, Type type, ReadContext ctx)
    {
        if (el.ValueKind == JsonValueKind.Null)
            return null;
        var text = el.ValueKind == JsonValueKind.String ? el.GetString()! : throw ctx.Error($"expected a reference \"@Path#{type.Name}\", got {Describe(el)}");
        if (!text.StartsWith('@'))
            throw ctx.Error($"expected a reference \"@Path#{type.Name}\", got \"{text}\"");
        var hash = text.IndexOf('#', StringComparison.Ordinal);
        var path = hash < 0 ? text[1..] : text[1..hash];
        var obj = Find(path, ctx);
        var wanted = type;
        if (hash >= 0)
        {
            wanted = _content.Types.Find(text[(hash + 1)..], out var problem) ?? throw ctx.Error(problem!);
            // The named class may be narrower than the field's type but must fit it; otherwise
            // storing the component would fail later with an exception that Set does not catch.
            if (!type.IsAssignableFrom(wanted))
                throw ctx.Error($"{wanted.Name} is not a {type.Name}");
        }
        return obj.GetComponent(wanted) ?? throw ctx.Error($"the object \"@{path}\" has no {wanted.Name}");
    }

    private static T AssetPath<T>(JsonElement el, ReadContext ctx, Func<string, T> load)
    {
        if (el.ValueKind != JsonValueKind.String)
            throw ctx.Error($"expected a content path, got {Describe(el)}");
        // A loader knows only its file, so its ContentException is raised again through the
        // context, which knows the field. Other exceptions pass through unchanged.
        try
        {
            return load(el.GetString()!);
        }
        catch (ContentException e)
        {
            throw ctx.Error(e.Message);
        }
    }

    /// <summary>
    /// Bindings: "@Path#Class.Operation" or "@Path.SetActive" (the event's value or nothing is passed), or
    /// { "call": "@Path#Class.Operation", "arg": value } with a fixed argument.
    /// </summary>
    private List<UiBinding> ReadBindings(JsonElement el, Type? eventArg, ReadContext ctx)
    {
        if (el.ValueKind != JsonValueKind.Array)
            throw ctx.Error($"expected a list of bindings, got {Describe(el)}");
        var result = new List<UiBinding>();
        foreach (var item in el.EnumerateArray())
        {
            string call;
            // Stays null only when no "arg" is given. An explicit JSON null is still an element,
            // and Binding treats it as a fixed argument.
            JsonElement? arg = null;
            if (item.ValueKind == JsonValueKind.String)
            {
                call = item.GetString()!;
            }
            else if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("call", out var c) && c.ValueKind == JsonValueKind.String)
            {
                call = c.GetString()!;
                if (item.TryGetProperty("arg", out var a))
                    arg = a;
            }
            else
            {
                throw ctx.Error("a binding is \"@Path#Class.Operation\" or { \"call\": ..., \"arg\": ... }");
            }
            result.Add(Binding(call, arg, eventArg, ctx));
        }
        return result;
    }

    private UiBinding Binding(string call, JsonElement? arg, Type? eventArg, ReadContext ctx)
    {
        var dot = call.LastIndexOf('.');
        if (!call.StartsWith('@') || dot < 0)
            throw ctx.Error($"a binding is \"@Path#Class.Operation\", got \"{call}\"");
        var methodName = call[(dot + 1)..];
        var targetText = call[..dot];
        var hash = targetText.IndexOf('#', StringComparison.Ordinal);
        object target;
        if (hash < 0)
        {
            // Without a class the operation is looked up on the scene object itself, which is how
            // SetActive is reached.
            target = Find(targetText[1..], ctx);
        }
        else
        {
            var obj = Find(targetText[1..hash], ctx);
            var type = _content.Types.Find(targetText[(hash + 1)..], out var problem) ?? throw ctx.Error(problem!);
            target = obj.GetComponent(type) ?? throw ctx.Error($"the object \"{targetText[..hash]}\" has no {type.Name}");
        }
        // Overloads share a name, so several candidates can remain; the steps below choose by
        // parameter count and type.
        var candidates = target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == methodName && m.GetParameters().Length <= 1).ToList();
        if (candidates.Count == 0)
            throw ctx.Error($"{target.GetType().Name} has no public operation '{methodName}' with at most one argument");
        if (arg is { } fixedArg)
        {
            // With a fixed argument the first overload with one parameter is taken, and its type
            // decides how the JSON is read. The value is converted once, here, not at each call.
            var m = candidates.FirstOrDefault(m => m.GetParameters().Length == 1)
                ?? throw ctx.Error($"{target.GetType().Name}.{methodName} takes no argument");
            var value = Read(fixedArg, m.GetParameters()[0].ParameterType, ctx);
            return new UiBinding(target, m, value, false, call);
        }
        // The parameter type must equal the event's exactly. For an event of float, a method
        // taking float receives the value, while one taking double is passed over.
        var dynamicMethod = eventArg is null ? null : candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType == eventArg);
        if (dynamicMethod is not null)
            return new UiBinding(target, dynamicMethod, null, true, call);
        // The event's value is dropped when only an overload without parameters fits. If there is
        // none either, the file has to supply the argument.
        var plain = candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
            ?? throw ctx.Error($"{target.GetType().Name}.{methodName} needs an argument: give {{ \"call\": \"{call}\", \"arg\": ... }}");
        return new UiBinding(target, plain, null, false, call);
    }

    /// <summary>
    /// Gives the "got ..." part of error messages. Simple values appear as text, while lists and
    /// objects are only named, so a large one does not flood the message.
    /// </summary>
    private static string Describe(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => $"\"{el.GetString()}\"",
        JsonValueKind.Number => el.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => el.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => el.ValueKind.ToString(),
    };
}
