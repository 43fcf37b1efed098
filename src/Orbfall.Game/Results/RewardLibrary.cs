using System.Text.Json;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Templates;

namespace Orbfall.Game.Results;

/// <summary>
/// Reads the reward items of the content folder (rewards.json). The items are loaded once per
/// world (the game runs one world, so once per run), like authored assets, so the amount a popup
/// draws stays with its item; worlds side by side (parallel tests) each have their own. A missing or
/// broken file, or an entry without a known model or any amount, is logged and left out; with
/// nothing usable the pool falls back to a built-in coin reward, so a full bar still pays.
/// </summary>
public static class RewardLibrary
{
    public const string FileName = "rewards.json";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<ItemReward>> Pools = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The authored pool of <paramref name="world"/>, read on first use.</summary>
    public static List<ItemReward> Default(World world) => Pools.GetValue(world, w => Load(DefaultPath, w.Log));

    /// <summary>The largest rewards file read, bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public static List<ItemReward> Load(string path, Logger log)
    {
        // The same guard as the levels and the translations: a size limit, and only a regular file
        // (a pipe would hang the start, a device fill the memory).
        if (!BoundedFile.TryReadText(path, MaxFileBytes, out var text, out var error))
        {
            log.Warning($"Rewards: cannot read {path} ({error}); using the built-in reward");
            return [Fallback()];
        }
        var list = Parse(text, path, log);
        if (list.Count == 0)
        {
            log.Warning($"Rewards: nothing usable in {path}; using the built-in reward");
            list.Add(Fallback());
        }
        return list;
    }

    /// <summary>The usable entries of a rewards file's text; bad entries are logged and skipped.</summary>
    public static List<ItemReward> Parse(string text, string source, Logger log)
    {
        var list = new List<ItemReward>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Warning($"Rewards: {source} is not valid JSON ({e.Message})");
            return list;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("rewards", out var rewards)
                || rewards.ValueKind != JsonValueKind.Array)
            {
                log.Warning($"Rewards: {source} has no \"rewards\" list");
                return list;
            }
            var index = 0;
            foreach (var entry in rewards.EnumerateArray())
            {
                var item = ParseEntry(entry, out var problem);
                if (item == null) log.Warning($"Rewards: entry {index} of {source} skipped: {problem}");
                else list.Add(item);
                index++;
            }
        }
        return list;
    }

    private static ItemReward? ParseEntry(JsonElement e, out string problem)
    {
        problem = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }
        var modelName = Str(e, "model");
        var model = RewardModelTemplates.ByName(modelName);
        if (model == null)
        {
            problem = $"unknown model '{modelName}'";
            return null;
        }
        var options = new List<int>();
        if (e.TryGetProperty("quantityOptions", out var q) && q.ValueKind == JsonValueKind.Array)
            foreach (var v in q.EnumerateArray())
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n > 0) options.Add(n);
        var quantity = e.TryGetProperty("quantity", out var qe) && qe.ValueKind == JsonValueKind.Number && qe.TryGetInt32(out var qn) ? qn : 0;
        if (options.Count == 0 && quantity <= 0)
        {
            problem = "no amount to offer";
            return null;
        }
        return new ItemReward
        {
            Name = Str(e, "name"),
            Model = model,
            TitleId = Str(e, "titleId"),
            SubtitleId = Str(e, "subtitleId"),
            QuantityOptions = options,
            Quantity = quantity > 0 ? quantity : options[0],
            RewardKey = Str(e, "rewardKey"),
        };
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    internal static ItemReward Fallback() => new()
    {
        Name = "CoinPile",
        Model = RewardModelTemplates.CoinPile,
        TitleId = "reward_coins_title",
        SubtitleId = "reward_coins_subtitle",
        QuantityOptions = [50],
        Quantity = 50,
        RewardKey = ItemReward.CoinsKey,
    };
}
