using System.ComponentModel;
using System.Globalization;
using System.Reflection;

namespace Zovanteer.Game;

public enum DebugOptionKind
{
    /// <summary>A value shown as it is.</summary>
    ReadOnly,

    /// <summary>A whole or decimal number the panel can change.</summary>
    Number,

    /// <summary>A text the panel can change.</summary>
    Text,

    /// <summary>An on/off value the panel flips.</summary>
    Toggle,

    /// <summary>A method shown as a button.</summary>
    Button,
}

/// <summary>One option of a registered options object, read from its public properties and methods.</summary>
public sealed class DebugOption
{
    private readonly object _container;
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    private DebugOption(object container, MemberInfo member, PropertyInfo? property, MethodInfo? method, int declarationIndex)
    {
        _container = container;
        _property = property;
        _method = method;
        Category = member.GetCustomAttribute<CategoryAttribute>()?.Category ?? "Other";
        Name = member.GetCustomAttribute<DisplayNameAttribute>()?.DisplayName ?? member.Name;
        Priority = member.GetCustomAttribute<SortAttribute>()?.Priority;
        Step = member.GetCustomAttribute<StepAttribute>()?.Step ?? 1d;
        DeclarationIndex = declarationIndex;
        Kind = method is not null ? DebugOptionKind.Button : KindOf(property!);
    }

    public string Category { get; }

    public string Name { get; }

    /// <summary>Options with a priority come first in their category, lowest first.</summary>
    public int? Priority { get; }

    public double Step { get; }

    public int DeclarationIndex { get; }

    public DebugOptionKind Kind { get; }

    /// <summary>The options of a container: its categorised public properties and parameterless methods.</summary>
    public static IReadOnlyList<DebugOption> Read(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var options = new List<DebugOption>();
        int index = 0;
        foreach (var member in container.GetType().GetMembers(BindingFlags.Public | BindingFlags.Instance).OrderBy(DeclarationOrder))
        {
            if (member.GetCustomAttribute<CategoryAttribute>() is null) continue;
            if (member is PropertyInfo { CanRead: true } property && property.GetIndexParameters().Length == 0)
                options.Add(new DebugOption(container, member, property, null, index++));
            else if (member is MethodInfo method && method.GetParameters().Length == 0 && !method.IsSpecialName)
                options.Add(new DebugOption(container, member, null, method, index++));
        }
        return options;
    }

    /// <summary>Accessors and methods share one metadata table, in the order the source declares them.</summary>
    private static int DeclarationOrder(MemberInfo member) => member is PropertyInfo { GetMethod: { } getter } ? getter.MetadataToken : member.MetadataToken;

    /// <summary>Categories in the order they first appear; inside each, by priority and then declaration.</summary>
    public static IReadOnlyList<DebugOption> Sorted(IEnumerable<DebugOption> options)
    {
        var list = options.ToList();
        var categoryOrder = new List<string>();
        foreach (var o in list)
            if (!categoryOrder.Contains(o.Category)) categoryOrder.Add(o.Category);
        return list.OrderBy(o => categoryOrder.IndexOf(o.Category))
            .ThenBy(o => o.Priority ?? int.MaxValue)
            .ThenBy(o => o.DeclarationIndex)
            .ToList();
    }

    /// <summary>The current value as the panel shows it.</summary>
    public string ValueText
    {
        get
        {
            if (_property is null) return "";
            object? value = _property.GetValue(_container);
            return value switch
            {
                null => "",
                bool b => b ? "True" : "False",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
        }
    }

    /// <summary>Moves a number by whole steps (negative goes down).</summary>
    public void StepBy(int steps)
    {
        if (Kind != DebugOptionKind.Number || _property is null) return;
        double current = Convert.ToDouble(_property.GetValue(_container), CultureInfo.InvariantCulture);
        SetNumber(current + steps * Step);
    }

    /// <summary>Writes a typed value; false (and nothing changes) when it does not fit the option.</summary>
    public bool TrySetText(string text)
    {
        if (_property is null || !_property.CanWrite) return false;
        switch (Kind)
        {
            case DebugOptionKind.Text:
                _property.SetValue(_container, text);
                return true;
            case DebugOptionKind.Number when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number):
                SetNumber(number);
                return true;
            default:
                return false;
        }
    }

    public void Toggle()
    {
        if (Kind != DebugOptionKind.Toggle || _property is null) return;
        _property.SetValue(_container, !(bool)_property.GetValue(_container)!);
    }

    public void Invoke()
    {
        if (Kind == DebugOptionKind.Button) _method!.Invoke(_container, null);
    }

    private void SetNumber(double value)
    {
        var type = _property!.PropertyType;
        object converted;
        if (type == typeof(int)) converted = (int)Math.Clamp(Math.Round(value), int.MinValue, int.MaxValue);
        else if (type == typeof(long)) converted = (long)Math.Round(value);
        else if (type == typeof(float)) converted = (float)Math.Round(value, 4);
        else converted = value;
        _property.SetValue(_container, converted);
    }

    private static DebugOptionKind KindOf(PropertyInfo property)
    {
        if (!property.CanWrite || property.SetMethod is not { IsPublic: true }) return DebugOptionKind.ReadOnly;
        var type = property.PropertyType;
        if (type == typeof(bool)) return DebugOptionKind.Toggle;
        if (type == typeof(string)) return DebugOptionKind.Text;
        if (type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double)) return DebugOptionKind.Number;
        return DebugOptionKind.ReadOnly;
    }
}
