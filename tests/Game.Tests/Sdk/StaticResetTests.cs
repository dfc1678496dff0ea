using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game.Tests.Sdk;

/// <summary>Changes process-wide state: runs alone, after the parallel tests.</summary>
[CollectionDefinition(nameof(StaticResetCollection), DisableParallelization = true)]
public sealed class StaticResetCollection;

/// <summary>
/// Every mutable static of the engine and the game comes back to its start value when the engine's statics are
/// reset (as every new host does), so no test and no second run sees what an earlier one left behind.
/// </summary>
[Collection(nameof(StaticResetCollection))]
public class StaticResetTests
{
    /// <summary>Statics that may keep their value across resets, and why.</summary>
    private static readonly Dictionary<string, string> AllowList = new()
    {
        ["Zovanteer.Engine.Rendering.Mesh._nextId"] = "mesh ids stay unique for the whole process: the window's GPU cache is keyed by them",
        ["Zovanteer.Engine.Web.WebTransfer._fileReadsInFlight"] = "counts background file reads still running; a reset must not forget them",
        ["Zovanteer.Sdk.CommonUiController._onUpdateRequired"] = "a cached delegate of a static method: the same after any reset",
        ["Zovanteer.Sdk.CommonUiController._onCustomRequest"] = "a cached delegate of a static method: the same after any reset",
        ["Zovanteer.Sdk.CommonUiController._overlayOnClosed"] = "a cached delegate of a static method: the same after any reset",
    };

    [Fact]
    public void Every_resettable_static_is_back_to_its_default_after_a_reset()
    {
        var fields = new List<FieldInfo>();
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(AutoPlayer).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                // Static constructors register the resets: run them all first.
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsLiteral && !f.IsInitOnly && (!f.Name.StartsWith('<') || f.Name.EndsWith("k__BackingField", StringComparison.Ordinal))) fields.Add(f);
            }

        EngineStatics.Reset();
        var baseline = fields.Select(f => f.GetValue(null)).ToArray();
        var dirtied = new List<int>();
        var stale = new List<string>();
        try
        {
            for (int i = 0; i < fields.Count; i++)
                if (TryDirty(fields[i], baseline[i])) dirtied.Add(i);
            EngineStatics.Reset();

            foreach (int i in dirtied)
            {
                var f = fields[i];
                string name = $"{f.DeclaringType!.FullName}.{f.Name}";
                if (!Same(baseline[i], f.GetValue(null)) && !AllowList.ContainsKey(name)) stale.Add(name);
            }
        }
        finally
        {
            // What the reset left (the allowed ones, a counter of reads in flight among them) goes back as it was.
            foreach (int i in dirtied) fields[i].SetValue(null, baseline[i]);
        }
        Assert.True(dirtied.Count > 50, $"only {dirtied.Count} statics could be dirtied");
        Assert.True(stale.Count == 0, "not reset: " + string.Join(", ", stale));
    }

    private static bool TryDirty(FieldInfo f, object? value)
    {
        object? dirty = f.FieldType switch
        {
            var t when t == typeof(bool) => !(bool)value!,
            var t when t == typeof(int) => (int)value! + 7,
            var t when t == typeof(long) => (long)value! + 7,
            var t when t == typeof(float) => (float)value! + 7f,
            var t when t == typeof(double) => (double)value! + 7d,
            var t when t == typeof(string) => (string?)value + "dirty",
            var t when t.IsEnum => Enum.ToObject(t, Convert.ToInt64(value) + 1),
            var t when typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate) => NoOp(t),
            var t when !t.IsValueType && value is not null => null,
            _ => value,
        };
        if (Same(dirty, value)) return false;
        f.SetValue(null, dirty);
        return true;
    }

    private static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>Values equal; objects of the same type count as the same start value (a reset may make a fresh one).</summary>
    private static bool Same(object? a, object? b) =>
        a is null || b is null ? a is null && b is null
        : a.GetType().IsValueType || a is string ? a.Equals(b)
        : a is Delegate || b is Delegate ? ReferenceEquals(a, b)
        : a.GetType() == b.GetType();
}
