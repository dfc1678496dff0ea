/*
 * Decides by reflection how a .NET type is stored and keeps the answer for later calls. Of looks
 * in the cache and runs Build on a miss; Build tests the type against the simple kinds, then
 * arrays and generic collections, refuses what cannot be stored, and treats the rest as a record
 * whose members FindMembers collects. Member types are only noted, not built, so a record may
 * contain a list of itself, and an unsupported member type is reported when a value of it is read
 * or written. RecordReader and RecordWriter both work from the result.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zovanteer.Engine.Json;

/// <summary>
/// RecordReader handles Record in its default branch, while RecordWriter's default branch sends a
/// value to JsonValueWriter. A new kind without a case of its own would therefore be read as a
/// record but written as a simple value.
/// </summary>
internal enum ValueKind
{
    Text,
    Boolean,
    Integer,
    Floating,
    Letter,
    Choice,
    Sequence,
    Table,
    Plain,
    Record,
}

/// <summary>One stored member of a record: its JSON name, its type and how to get and set it.</summary>
internal sealed class RecordMember
{
    /// <summary>
    /// Each constructor sets exactly one of these two fields; Get and Set rely on that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public RecordMember(string name, FieldInfo field)
    {
        Name = name;
        Type = field.FieldType;
        _field = field;
    }

    public RecordMember(string name, PropertyInfo property)
    {
        Name = name;
        Type = property.PropertyType;
        _property = property;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object owner) => _field is not null ? _field.GetValue(owner) : _property!.GetValue(owner);

    /// <summary>
    /// For a struct the owner must be its box: the value is written into that box, not into the
    /// variable it was copied from.
    /// </summary>
    public void Set(object owner, object? value)
    {
        if (_field is not null) _field.SetValue(owner, value);
        else _property!.SetValue(owner, value);
    }
}

/// <summary>
/// How one .NET type maps to JSON, worked out once per type: the kind of value and, for records, the stored
/// members (public fields and settable properties, and non-public ones marked <see cref="StoredAttribute"/>,
/// base class first).
/// </summary>
internal sealed class RecordShape
{
    /// <summary>
    /// An exception from Build is not cached, so an unsupported type throws again on each request.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordShape> Cache = new();

    /// <summary>
    /// Null unless the kind is Record, so Create may be called for records only.
    /// </summary>
    private readonly Func<object>? _create;

    private RecordShape(Type type, ValueKind kind, Type? elementType = null, IReadOnlyList<RecordMember>? members = null)
    {
        Type = type;
        Kind = kind;
        ElementType = elementType;
        Members = members ?? Array.Empty<RecordMember>();
        if (kind == ValueKind.Record) _create = Creator(type);
    }

    public Type Type { get; }
    public ValueKind Kind { get; }

    /// <summary>The item type of a sequence or the value type of a table.</summary>
    public Type? ElementType { get; }

    public IReadOnlyList<RecordMember> Members { get; }

    /// <summary>True for T[] (read as an array) rather than a list.</summary>
    public bool IsArray => Type.IsArray;

    public object Create() => _create!();

    /// <summary>
    /// Two threads may both run Build for a new type; GetOrAdd keeps one result, and Build changes
    /// nothing else.
    /// </summary>
    public static RecordShape Of(Type type) => Cache.GetOrAdd(type, Build);

    public static Type? NullableUnderlying(Type type) => Nullable.GetUnderlyingType(type);

    private static RecordShape Build(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // The shape for int? is that of int and its Type says int, so callers that care about null
        // must ask NullableUnderlying themselves.
        if (underlying is not null) return Build(underlying);

        if (type == typeof(string)) return new RecordShape(type, ValueKind.Text);
        if (type == typeof(bool)) return new RecordShape(type, ValueKind.Boolean);
        if (type == typeof(char)) return new RecordShape(type, ValueKind.Letter);
        if (type.IsEnum) return new RecordShape(type, ValueKind.Choice);
        if (type == typeof(object)) return new RecordShape(type, ValueKind.Plain);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return new RecordShape(type, ValueKind.Floating);
        // bool, char, float and double are primitive too, so their tests must come before this
        // one; what remains is the integer types.
        if (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr)) return new RecordShape(type, ValueKind.Integer);

        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw Unsupported(type, "only one-dimensional arrays can be stored");
            return new RecordShape(type, ValueKind.Sequence, type.GetElementType());
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            // The definition must match exactly, so a class derived from List<T> is no sequence.
            // This has to precede the interface test below, which would refuse IList<T>.
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>) ||
                definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))
                return new RecordShape(type, ValueKind.Sequence, arguments[0]);
            if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
            {
                if (arguments[0] != typeof(string)) throw Unsupported(type, "only dictionaries with string keys can be stored");
                return new RecordShape(type, ValueKind.Table, arguments[1]);
            }
        }

        if (type.IsInterface || type.IsAbstract) throw Unsupported(type, "an interface or abstract type cannot be created when reading");
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRefLike) throw Unsupported(type, "it has no data to store");
        // System.Numerics is let through so that a Vector3 is stored as a record of its fields X,
        // Y and Z. The dot in "System." keeps a namespace such as Systems out of the test.
        string space = type.Namespace ?? "";
        if ((space == "System" || space.StartsWith("System.", StringComparison.Ordinal)) && space != "System.Numerics")
            throw Unsupported(type, "framework types other than numbers, strings, lists and dictionaries have no stored form; store their parts (ticks as a long, for instance)");
        return new RecordShape(type, ValueKind.Record, members: FindMembers(type));
    }

    private static List<RecordMember> FindMembers(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var members = new List<RecordMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // DeclaredOnly makes each level report its own members once. Walking the levels is needed
        // because reflection on a derived type does not return the private fields of its bases.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var level in chain)
        {
            foreach (var field in level.GetFields(declared))
            {
                // Tested before the attributes, so [Stored] does not bring in a readonly field.
                if (field.IsInitOnly || field.IsLiteral) continue;
                if (!IsStored(field, field.IsPublic, field.FieldType, out string name)) continue;
                Add(new RecordMember(name, field));
            }
            foreach (var property in level.GetProperties(declared))
            {
                // An indexer needs an argument, which RecordMember does not pass.
                if (property.GetIndexParameters().Length > 0) continue;
                var getter = property.GetMethod;
                var setter = property.SetMethod;
                if (getter is null || setter is null) continue;
                // A public property with a private setter counts as non-public here and needs
                // [Stored].
                if (!IsStored(property, getter.IsPublic && setter.IsPublic, property.PropertyType, out string name)) continue;
                Add(new RecordMember(name, property));
            }
        }
        return members;

        void Add(RecordMember member)
        {
            // Compared after renaming and across the whole class chain, since a repeated name
            // would appear twice in the written object and give both members the same value when
            // read.
            if (!names.Add(member.Name))
                throw Unsupported(type, $"two stored members are named \"{member.Name}\"; rename one with [Stored(\"...\")]");
            members.Add(member);
        }
    }

    private static bool IsStored(MemberInfo member, bool isPublic, Type memberType, out string name)
    {
        name = member.Name;
        // Comes first, so [NotStored] wins when a member carries both attributes.
        if (member.IsDefined(typeof(NotStoredAttribute), inherit: true)) return false;
        var marked = member.GetCustomAttribute<StoredAttribute>(inherit: true);
        if (marked is null && !isPublic) return false;
        // Public callbacks are passed over silently. One marked [Stored] is kept, and Build then
        // throws when a value of it is stored.
        if (marked is null && typeof(Delegate).IsAssignableFrom(memberType)) return false;
        if (marked?.Name is { Length: > 0 } rename) name = rename;
        return true;
    }

    private static Func<object> Creator(Type type)
    {
        if (type.IsValueType) return () => Activator.CreateInstance(type)!;
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor the members start at their type defaults.
        if (constructor is null) return () => RuntimeHelpers.GetUninitializedObject(type);
        return () => constructor.Invoke(null);
    }

    private static NotSupportedException Unsupported(Type type, string reason) =>
        new($"The type {Describe(type)} cannot be stored as JSON: {reason}.");

    public static string Describe(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        // Cuts the arity suffix, so Dictionary`2 becomes "Dictionary<String, Int32>". A type
        // nested in a generic one may have no suffix and keeps its whole name.
        int tick = name.IndexOf('`');
        if (tick > 0) name = name[..tick];
        var arguments = type.GetGenericArguments();
        var parts = new string[arguments.Length];
        for (int i = 0; i < arguments.Length; i++) parts[i] = Describe(arguments[i]);
        return name + "<" + string.Join(", ", parts) + ">";
    }
}
