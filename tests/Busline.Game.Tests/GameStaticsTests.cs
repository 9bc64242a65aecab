using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Busline.Game.Tests;

public class GameStaticsTests
{
    /// <summary>Every assignable class-wide field of the game, auto-properties' backing fields included.</summary>
    static IEnumerable<FieldInfo> GameStaticFields() =>
        typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.Name.StartsWith('<') && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && (!f.Name.StartsWith('<') || f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)));

    [Fact]
    public void Starting_a_game_puts_back_every_class_wide_field_of_the_game()
    {
        GameStatics.Reset();
        var fields = GameStaticFields().ToArray();
        Assert.NotEmpty(fields);
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));
        var notReset = new List<string>();
        try
        {
            foreach (var f in fields)
            {
                f.SetValue(null, Dirty(f.FieldType, fresh[f]));
                GameStatics.Reset();
                if (!Same(fresh[f], f.GetValue(null))) notReset.Add($"{f.DeclaringType!.FullName}.{f.Name}");
            }
        }
        finally
        {
            foreach (var f in fields) f.SetValue(null, fresh[f]);
        }
        Assert.True(notReset.Count == 0,
            "GameStatics.Reset leaves these as the last game left them; give their class a ResetStatics and call it there: "
            + string.Join(", ", notReset));
    }

    /// <summary>A value the field cannot hold after a reset.</summary>
    static object? Dirty(Type type, object? fresh)
    {
        if (type == typeof(bool)) return !(bool)fresh!;
        if (type == typeof(string)) return fresh + "-dirty";
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            foreach (var v in values) if (!v.Equals(fresh)) return v;
            return fresh;
        }
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(fresh) + 1, type);
        if (type.IsValueType) return fresh;
        if (fresh is not null) return null;
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsAbstract || type.IsInterface) throw new InvalidOperationException($"cannot make a stand-in for a {type}");
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    static bool Same(object? fresh, object? now)
    {
        if (fresh is null || now is null) return fresh is null && now is null;
        // A reset may make a new empty collection rather than clear the old one.
        if (fresh is ICollection a && now is ICollection b) return a.Count == b.Count;
        return fresh.Equals(now);
    }
}
