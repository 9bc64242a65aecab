/*
 * Holds the shipped JSON schema to the same rules as the C# reader, in three ways. Each shipped
 * level must satisfy the schema, a few misshapen variants of Level1 must be refused by both sides,
 * and a reflection walk compares the two field by field. That walk starts at LevelData: Compare
 * matches one type with one schema object and hands each field to CheckType, which goes back to
 * Compare when it meets a $ref. The visited set, shared through the recursion, stops repeats and
 * shows at the end which definitions were reached.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Busline.Game.Content;
using Busline.Game.Content.Levels;
using Json.Schema;

namespace Busline.Game.Tests.Content;

/// <summary>The schema shipped beside the levels, which editors complete and check with, against the reader and the files.</summary>
public class LevelSchemaTests
{
    static readonly string SchemaPath = Path.Combine(LevelFile.ShippedFolder, "level.schema.json");

    /// <summary>
    /// The element reads from its JsonDocument, so the document must not be disposed while the
    /// element is in use.
    /// </summary>
    static JsonElement Schema() => JsonDocument.Parse(File.ReadAllText(SchemaPath)).RootElement;

    [Fact]
    public void Every_shipped_level_names_the_schema_and_meets_it()
    {
        var schema = JsonSchema.FromText(File.ReadAllText(SchemaPath));
        foreach (var (name, _) in LevelCatalogue.Levels)
        {
            var text = File.ReadAllText(LevelFile.PathOf(name));
            var node = JsonNode.Parse(text)!;
            Assert.Equal("level.schema.json", (string?)node["$schema"]);
            // List output gives a flat set of details, from which the message below picks those
            // with errors and prints where in the level each occurred.
            var result = schema.Evaluate(JsonDocument.Parse(text).RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
            Assert.True(result.IsValid, name + ": " + string.Join("; ", (result.Details ?? []).Where(d => d.Errors != null)
                .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))));
        }
    }

    [Fact]
    public void A_text_the_reader_refuses_for_its_shape_the_schema_refuses_too()
    {
        var schema = JsonSchema.FromText(File.ReadAllText(SchemaPath));
        var level = JsonNode.Parse(File.ReadAllText(LevelFile.PathOf("Level1")))!.AsObject();
        // One case for each kind of shape fault: a field that does not exist, a word outside the
        // allowed set, and a text where a number belongs.
        foreach (var (field, value) in new (string, JsonNode)[] { ("stopz", JsonValue.Create(1)), ("kind", JsonValue.Create("boat")), ("timeLimit", JsonValue.Create("long")) })
        {
            // Cloning keeps the faults apart; with a shared object the second case would still
            // carry 'stopz' and be refused for that.
            var broken = level.DeepClone().AsObject();
            broken[field] = value;
            var text = broken.ToJsonString();
            Assert.Throws<LevelFileException>(() => LevelFile.Parse(System.Text.Encoding.UTF8.GetBytes(text), "Level1.json"));
            Assert.False(schema.Evaluate(JsonDocument.Parse(text).RootElement).IsValid, field);
        }
    }

    /// <summary>Every field of the reader's types is in the schema with a matching type, and the schema has no field the reader lacks.</summary>
    [Fact]
    public void The_schema_and_the_reader_agree_field_by_field()
    {
        var schema = Schema();
        var defs = schema.GetProperty("$defs");
        var visited = new HashSet<string>();
        Compare(typeof(LevelData), schema, "level", defs, visited);
        // Equality works both ways: a definition that no field leads to is missing from visited
        // and fails here. The root is not entered in the set because it is not one of the $defs.
        Assert.Equal(defs.EnumerateObject().Select(d => d.Name).Order(), visited.Order());
    }

    /// <summary>
    /// Checks one reader type against one schema object: the same field names, matching field
    /// types, and required naming only known fields. The where text is the path printed in
    /// failures, such as level.stops[].
    /// </summary>
    static void Compare(Type type, JsonElement def, string where, JsonElement defs, HashSet<string> visited)
    {
        Assert.Equal("object", def.GetProperty("type").GetString());
        Assert.False(def.GetProperty("additionalProperties").GetBoolean(), where + " allows fields the reader refuses");
        // Takes the properties the JSON reader can fill, keyed by their JSON name: the explicit
        // attribute if there is one, otherwise camel case, so TimeLimit becomes timeLimit.
        var fields = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.GetCustomAttribute<JsonIgnoreAttribute>() is null)
            .ToDictionary(p => p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? JsonNamingPolicy.CamelCase.ConvertName(p.Name));
        var properties = def.GetProperty("properties");
        // Both name lists are sorted first, since the order of declaration in C# and in the schema
        // need not match.
        Assert.True(fields.Keys.Order().SequenceEqual(properties.EnumerateObject().Select(p => p.Name).Order()),
            $"{where}: reader {string.Join(", ", fields.Keys.Order())}; schema {string.Join(", ", properties.EnumerateObject().Select(p => p.Name).Order())}");
        foreach (var (name, property) in fields)
            CheckType(property.PropertyType, properties.GetProperty(name), where + "." + name, defs, visited);
        if (def.TryGetProperty("required", out var required))
            foreach (var r in required.EnumerateArray()) Assert.True(fields.ContainsKey(r.GetString()!), $"{where} requires unknown {r}");
    }

    /// <summary>
    /// Decides by the shape of the C# type what the schema must say. The order matters: a $ref has
    /// no type keyword to read, and lists and maps must be unwrapped before the plain types are
    /// compared.
    /// </summary>
    static void CheckType(Type type, JsonElement schema, string where, JsonElement defs, HashSet<string> visited)
    {
        // An optional value such as int? is compared as its underlying type; whether it may be
        // left out is not checked here.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (schema.TryGetProperty("$ref", out var reference))
        {
            // Cuts off the fixed prefix, so #/$defs/Foo gives Foo, which must equal the C# type's
            // name exactly.
            var name = reference.GetString()!["#/$defs/".Length..];
            Assert.True(type.Name == name, $"{where}: the reader reads {type.Name}, the schema says {name}");
            // Add returns false for a name already seen, so a type used in several places is
            // compared once and a type that refers to itself does not recurse forever.
            if (visited.Add(name)) Compare(type, defs.GetProperty(name), name, defs, visited);
            return;
        }
        var kind = schema.GetProperty("type").GetString();
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element != null)
        {
            Assert.True(kind == "array", $"{where}: a list in the reader, {kind} in the schema");
            CheckType(element, schema.GetProperty("items"), where + "[]", defs, visited);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            Assert.True(kind == "object", $"{where}: a map in the reader, {kind} in the schema");
            // A map's keys are free names, so only the value type is checked, against the schema
            // given for additional properties.
            CheckType(type.GetGenericArguments()[1], schema.GetProperty("additionalProperties"), where + "{}", defs, visited);
            return;
        }
        // A type outside this list can only be described by a $ref. Having come this far without
        // one, it gets a text that no schema type equals, so the assertion fails and says what was
        // expected.
        var expected = type == typeof(float) || type == typeof(double) ? "number"
            : type == typeof(int) ? "integer"
            : type == typeof(string) ? "string"
            : type == typeof(bool) ? "boolean"
            : $"a $ref to {type.Name}";
        Assert.True(kind == expected, $"{where}: the reader reads {expected}, the schema says {kind}");
    }
}
