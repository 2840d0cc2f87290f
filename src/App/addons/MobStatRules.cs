using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.AddonMaker.Panels;
using BlockShelf.App.Json;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Addons;

/// <summary>The four statistics of a creature, as the rows of the edit screen show them: texts in the row order.</summary>
public sealed record MobStatTexts(string Scale, string Health, string Movement, string Damage);

/// <summary>
/// How the four statistics are read from an entity document and written back into it. Reading gives numbers in
/// the invariant general format; writing stores the row texts as JSON strings and leaves everything else alone.
/// </summary>
public static class MobStatRules
{
    public const double DefaultScale = 1, DefaultHealth = 20, DefaultMovement = 1, DefaultDamage = 3;

    public const string NoComponentsError = "No components token found. Json without components not supported";

    /// <summary>The row labels, in the order the rows are shown and written.</summary>
    public static readonly string[] RowLabels = ["Scale", "Health", "Movement", "Damage"];

    /// <summary>The creature identifier of the document, or null when it has none.</summary>
    public static string? ReadIdentifier(JsonNode? document) =>
        JsonTree.SelectToken(document, AddonEditScreen.IdentifierTokenPath) is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : null;

    /// <summary>The components object of the document; null (and the error logged) when there is none.</summary>
    public static JsonObject? FindComponents(JsonNode? document)
    {
        if (JsonTree.SelectToken(document, AddonEditScreen.ComponentsTokenPath) is JsonObject components) return components;
        Log.Error(NoComponentsError);
        return null;
    }

    public static MobStatTexts ReadStatTexts(JsonObject components) => new(
        Format(ReadValue(components, AddonEditScreen.ScaleKey, DefaultScale)),
        Format(ReadValue(components, AddonEditScreen.HealthKey, DefaultHealth)),
        Format(ReadValue(components, AddonEditScreen.MovementKey, DefaultMovement)),
        Format(ReadDamage(components)));

    /// <summary>Writes the four texts and the pack name into the document, in the fixed order, creating what is missing.</summary>
    public static void WriteStatTexts(JsonNode document, JsonObject components, MobStatTexts texts, string packName)
    {
        var scale = ComponentOrCreate(components, AddonEditScreen.ScaleKey);
        scale[AddonEditScreen.ValueProperty] = texts.Scale;

        var health = ComponentOrCreate(components, AddonEditScreen.HealthKey);
        health[AddonEditScreen.ValueProperty] = texts.Health;
        health["max"] = texts.Health;

        var movement = ComponentOrCreate(components, AddonEditScreen.MovementKey);
        movement[AddonEditScreen.ValueProperty] = texts.Movement;

        // A range, a damage effect or anything else the attack held gives way to the one number the user typed.
        if (components[AddonEditScreen.AttackKey] is not JsonObject) Log.Warning($"Can't find {AddonEditScreen.AttackKey}. Creating it");
        components[AddonEditScreen.AttackKey] = new JsonObject { ["damage"] = texts.Damage };

        if (document is JsonObject root) root[AddonEditScreen.PackNameProperty] = packName;
    }

    /// <summary>The document as the edit screen stores it: indented.</summary>
    public static string Serialize(JsonNode document) => document.ToJsonString(Indented);

    /// <summary>General format, invariant culture, at most 7 significant digits: 1, 20, 0.5.</summary>
    public static string Format(double value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A JSON number, or a string holding a finite number in invariant form; else null.</summary>
    public static double? ReadNumber(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                return v.TryGetValue(out double d) ? d : v.TryGetValue(out long l) ? l : null;
            case JsonValueKind.String:
                return double.TryParse(v.GetValue<string>().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && double.IsFinite(parsed)
                    ? parsed
                    : null;
            default:
                return null;
        }
    }

    private static double ReadValue(JsonObject components, string key, double fallback) =>
        components[key] is JsonObject component ? ReadNumber(component[AddonEditScreen.ValueProperty]) ?? fallback : fallback;

    private static double ReadDamage(JsonObject components) =>
        components[AddonEditScreen.AttackKey] is JsonObject attack ? ReadNumber(attack["damage"]) ?? DefaultDamage : DefaultDamage;

    private static JsonObject ComponentOrCreate(JsonObject components, string key)
    {
        if (components[key] is JsonObject existing) return existing;
        Log.Warning($"Can't find {key}. Creating it");
        var created = new JsonObject();
        components[key] = created;
        return created;
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
}
