using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.AddonMaker.Panels;
using BlockShelf.App.Json;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Addons;

/// <summary>The four statistics of a creature, as the rows of the edit screen show them: texts in the row order.</summary>
public sealed record MobStatTexts(string Scale, string Health, string Movement, string Damage);

/// <summary>The four statistics as the game reads them: health a whole number, the others decimals.</summary>
public sealed record MobStats(double Scale, int Health, double Movement, double Damage);

/// <summary>One statistic's row: what it takes, and what it says when the typed text is not that.</summary>
public sealed record MobStatField(string Label, double Min, double Max, bool Whole)
{
    public string Message => $"{Label} must be a {(Whole ? "whole " : "")}number from {MobStatRules.Format(Min)} to {MobStatRules.Format(Max)}.";

    /// <summary>The typed text as a number of this field (invariant form, spaces around allowed), or null.</summary>
    public double? Parse(string text)
    {
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return null;
        if (!double.IsFinite(value) || value < Min || value > Max) return null;
        if (Whole && value != Math.Floor(value)) return null;
        return value;
    }
}

/// <summary>
/// How the four statistics are read from an entity document and written back into it. Reading takes numbers and
/// numeric strings and gives the invariant general format; writing takes only numbers within each field's range and
/// stores them as JSON numbers, leaving everything else alone.
/// </summary>
public static class MobStatRules
{
    public const double DefaultScale = 1, DefaultHealth = 20, DefaultMovement = 1, DefaultDamage = 3;

    public const string NoComponentsError = "No components token found. Json without components not supported";

    // Wide enough for any creature of the game and its bosses, narrow enough that the game still runs the result.
    public static readonly MobStatField Scale = new("Scale", 0.05, 50, Whole: false);
    public static readonly MobStatField Health = new("Health", 1, 100_000, Whole: true);
    public static readonly MobStatField Movement = new("Movement", 0, 10, Whole: false);
    public static readonly MobStatField Damage = new("Damage", 0, 1000, Whole: false);

    /// <summary>The fields in the order the rows are shown and written.</summary>
    public static readonly MobStatField[] Fields = [Scale, Health, Movement, Damage];

    /// <summary>The row labels, in the order the rows are shown and written.</summary>
    public static readonly string[] RowLabels = [.. Fields.Select(f => f.Label)];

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

    /// <summary>
    /// The four texts as numbers: null when each is a number in its field's range, otherwise the first field, in row
    /// order, whose text is not.
    /// </summary>
    public static MobStatField? TryParse(MobStatTexts texts, out MobStats? stats)
    {
        stats = null;
        string[] typed = [texts.Scale, texts.Health, texts.Movement, texts.Damage];
        var values = new double[Fields.Length];
        for (int i = 0; i < Fields.Length; i++)
        {
            if (Fields[i].Parse(typed[i]) is not { } value) return Fields[i];
            values[i] = value;
        }
        stats = new MobStats(values[0], (int)values[1], values[2], values[3]);
        return null;
    }

    /// <summary>Writes the four statistics and the pack name into the document, in the fixed order, creating what is missing.</summary>
    public static void WriteStats(JsonNode document, JsonObject components, MobStats stats, string packName)
    {
        var scale = ComponentOrCreate(components, AddonEditScreen.ScaleKey);
        scale[AddonEditScreen.ValueProperty] = stats.Scale;

        var health = ComponentOrCreate(components, AddonEditScreen.HealthKey);
        health[AddonEditScreen.ValueProperty] = stats.Health;
        health["max"] = stats.Health;

        var movement = ComponentOrCreate(components, AddonEditScreen.MovementKey);
        movement[AddonEditScreen.ValueProperty] = stats.Movement;

        // A range, a damage effect or anything else the attack held gives way to the one number the user typed.
        if (components[AddonEditScreen.AttackKey] is not JsonObject) Log.Warning($"Can't find {AddonEditScreen.AttackKey}. Creating it");
        components[AddonEditScreen.AttackKey] = new JsonObject { ["damage"] = stats.Damage };

        if (document is JsonObject root) root[AddonEditScreen.PackNameProperty] = packName;
    }

    /// <summary>The document as the edit screen stores it: indented.</summary>
    public static string Serialize(JsonNode document) => document.ToJsonString(Indented);

    /// <summary>General format, invariant culture, at most 7 significant digits: 1, 20, 0.5.</summary>
    public static string Format(double value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A finite JSON number, or a string holding a finite number in invariant form; else null.</summary>
    public static double? ReadNumber(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                // The literal, whatever type the node was made from; 1e400 reads as infinity, which no statistic can be.
                return double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null;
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
