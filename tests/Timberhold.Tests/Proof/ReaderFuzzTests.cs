/*
 * Feeds random and damaged text to the code that reads stored data, first reader by reader and
 * then through a whole game start. Each test draws from a Random with a fixed seed, so its inputs
 * come in the same order every time. The first class calls the camp string, number and preference
 * file readers directly and works out which values the damage cannot have reached. The second
 * plays a short run on random records; it uses the static game state and therefore sits in the
 * Registry collection.
 */
using System.Globalization;
using System.Text;
using Timberhold.Scenes;

namespace Timberhold.Tests.Proof;

/// <summary>
/// Random and mutated outside data through every reader: nothing throws, and what one bad piece
/// holds never changes what the others say.
/// </summary>
public sealed class ReaderFuzzTests
{
    /// <summary>
    /// Digits mixed with the separators, signs and exponent letter of number, clock and camp texts,
    /// so that random strings often come close to being valid.
    /// </summary>
    private const string Garbage = "0123456789#-+ :\t.e,x";

    private static string RandomText(Random random, int maxLength, string alphabet)
    {
        // The length runs from zero to maxLength inclusive, because Next leaves out its upper
        // bound; empty text is therefore among the inputs.
        var builder = new StringBuilder();
        var length = random.Next(maxLength + 1);
        for (var i = 0; i < length; i++) builder.Append(alphabet[random.Next(alphabet.Length)]);
        return builder.ToString();
    }

    [Fact]
    public void Random_camp_strings_never_throw_and_only_set_counts()
    {
        var random = new Random(11);
        for (var run = 0; run < 5_000; run++)
        {
            // The kill count is not part of the camp string, so whatever is loaded must leave its
            // 9 alone.
            var camp = new UB_Camp_Values { Wood = 100_000, KilledZombies = 9 };
            camp.LoadSaveString(RandomText(random, 40, Garbage));
            foreach (var counter in new[] { camp.Wood, camp.Vegetable, camp.Food, camp.Scrap, camp.Potion, camp.Arrow })
                Assert.True(counter >= 0, $"counter {counter}");
            Assert.Equal(9, camp.KilledZombies);
        }
    }

    [Fact]
    public void A_mutated_piece_of_the_camp_string_leaves_the_other_counters_right()
    {
        var random = new Random(12);
        for (var run = 0; run < 5_000; run++)
        {
            var saved = Enumerable.Range(0, 6).Select(_ => random.Next(0, StoredNumbers.HighestStoredCount + 1)).ToArray();
            var pieces = saved.Select(value => value.ToString()).ToArray();
            var mutated = random.Next(6);
            // The separator is taken out of the alphabet, because a piece such as 3#4 would become
            // two and shift every counter after it.
            pieces[mutated] = RandomText(random, 8, Garbage.Replace("#", ""));
            var camp = new UB_Camp_Values();
            // A refused piece must leave its counter as a fresh camp has it, so those values are
            // noted before loading.
            var before = Counters(camp);

            camp.LoadSaveString(string.Join('#', pieces));

            var after = Counters(camp);
            for (var i = 0; i < 6; i++)
            {
                // The damaged piece may still be a valid number. Its counter may therefore change,
                // but only if the count reader accepts that text.
                if (i != mutated) Assert.Equal(saved[i], after[i]);
                else Assert.True(after[i] == before[i] || StoredNumbers.TryReadCount(pieces[i], out _), $"piece '{pieces[i]}' set {after[i]}");
            }
        }
    }

    /// <summary>
    /// The order must match the pieces of the camp string, since the caller compares the two by
    /// index.
    /// </summary>
    private static int[] Counters(UB_Camp_Values camp) =>
        new[] { camp.Wood, camp.Vegetable, camp.Food, camp.Scrap, camp.Potion, camp.Arrow };

    [Fact]
    public void Clock_texts_read_as_numbers_in_the_order_of_their_times()
    {
        var random = new Random(13);
        for (var run = 0; run < 5_000; run++)
        {
            var first = random.Next(0, 327 * 60);
            var second = random.Next(0, 327 * 60);
            Assert.True(StoredNumbers.TryReadClock(ClockText(first), out var a));
            Assert.True(StoredNumbers.TryReadClock(ClockText(second), out var b));
            // Minutes become hundreds: 754 seconds is written 12:34 and reads as 1234. The numbers
            // are not evenly spaced, 59 seconds giving 59 and 60 giving 100, but their order is
            // that of the times.
            Assert.Equal(first / 60 * 100 + first % 60, a);
            Assert.Equal(Math.Sign(first.CompareTo(second)), Math.Sign(a.CompareTo(b)));
            // Garbage is read as absent, never as an exception.
            StoredNumbers.TryReadClock(RandomText(random, 12, Garbage), out _);
            StoredNumbers.TryReadSensitivity(RandomText(random, 12, Garbage), out _);
        }
    }

    /// <summary>
    /// Both parts are padded to two digits, and longer minutes keep theirs: 7200 seconds gives
    /// 120:00.
    /// </summary>
    private static string ClockText(int seconds) => $"{seconds / 60:00}:{seconds % 60:00}";

    [Fact]
    public void Mutated_preference_files_never_throw_and_keep_the_members_they_did_not_touch()
    {
        var folder = ScratchFolder.Create("timberhold-fuzz-");
        try
        {
            var original = new Dictionary<string, string>
            {
                ["bestTime"] = "12:34",
                ["bestKill"] = "57",
                ["mH"] = "4",
                ["mHResources"] = "12#3#7#0#2#41",
                ["LookSen"] = "15",
                ["MoveSen"] = "15",
                ["First"] = "1",
            };
            // All members stand on one line, so a damaged quote can spoil the neighbour too, which
            // the spans below allow for.
            var json = "{" + string.Join(",", original.Select(pair => $"\"{pair.Key}\":\"{pair.Value}\"")) + "}";
            var bytes = Encoding.UTF8.GetBytes(json);
            // A member's span runs from the separator before it (the brace, for the first) to its closing quote.
            // A byte changed there may cost that member and, when it ends a text early or late, the next one;
            // every other member must be read as it was.
            var spans = new List<(string Key, int Start, int End)>();
            foreach (var key in original.Keys)
            {
                var start = spans.Count == 0 ? 0 : spans[^1].End;
                var name = json.IndexOf($"\"{key}\"", StringComparison.Ordinal);
                // The search starts two past the colon, beyond the opening quote, and one is added
                // to make the end exclusive. For bestTime the colon is at 11 and the closing quote
                // at 18, so its span is 0 to 19 and the next starts at the comma.
                spans.Add((key, start, json.IndexOf('"', json.IndexOf(':', name) + 2) + 1));
            }
            var random = new Random(14);
            for (var run = 0; run < 1_500; run++)
            {
                var mutated = (byte[])bytes.Clone();
                var at = random.Next(mutated.Length);
                mutated[at] = (byte)random.Next(256);
                // One run in four also cuts the file, possibly to nothing, and the changed byte
                // may then lie beyond the new end.
                if (random.Next(4) == 0) Array.Resize(ref mutated, random.Next(mutated.Length));
                var path = Path.Combine(folder.FullName, $"p{run}.json");
                File.WriteAllBytes(path, mutated);

                var store = new FilePreferences(path, TextWriter.Null);

                // A closing brace ends the object there, as a cut file does.
                var cut = at < mutated.Length && mutated[at] == (byte)'}' ? at : mutated.Length;
                for (var i = 0; i < spans.Count; i++)
                {
                    var (key, _, end) = spans[i];
                    // Damage counts against a member when it lies in its own span or the one
                    // before, or when the text ends before the member does. A byte changed in the
                    // third member thus excuses the third and fourth.
                    var touched = at >= spans[Math.Max(0, i - 1)].Start && at < end || cut < end;
                    if (touched) continue;
                    Assert.True(store.HasKey(key), $"run {run}: byte {at} set to {mutated[Math.Min(at, mutated.Length - 1)]} lost {key}");
                    Assert.Equal(original[key], store.GetString(key));
                }
                // Whatever was read survives a save and a fresh read unchanged.
                store.Save();
                var reread = new FilePreferences(path, TextWriter.Null);
                foreach (var key in original.Keys.Concat(new[] { "x" }))
                    Assert.Equal(store.GetString(key, "<absent>"), reread.GetString(key, "<absent>"));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_byte_changed_anywhere_in_a_saved_store_costs_at_most_the_member_on_its_line()
    {
        var folder = ScratchFolder.Create("timberhold-fuzz-");
        try
        {
            // The store as the game writes it: one member a line.
            var path = Path.Combine(folder.FullName, "preferences.json");
            var store = new FilePreferences(path, TextWriter.Null, StoredKeys.Records);
            var original = new Dictionary<string, string>
            {
                [StoredKeys.HighestHorde] = "4", [StoredKeys.HighestHordeResources] = "12#3#7#0#2#41", [StoredKeys.BestTime] = "12:34",
                [StoredKeys.BestKill] = "57", [StoredKeys.LookSensitivity] = "15", ["desktop.MasterVolume"] = "65", ["desktop.binding.Run"] = "Key.LeftShift,,",
            };
            foreach (var (key, value) in original) store.SetString(key, value);
            store.Save();
            var bytes = File.ReadAllBytes(path);
            var lines = Encoding.UTF8.GetString(bytes).Split('\n');
            var random = new Random(23);
            for (var run = 0; run < 2_000; run++)
            {
                var mutated = (byte[])bytes.Clone();
                var at = random.Next(mutated.Length);
                mutated[at] = (byte)random.Next(256);
                var damaged = Path.Combine(folder.FullName, $"p{run}.json");
                File.WriteAllBytes(damaged, mutated);
                // Only newlines before the changed byte are counted, so a damaged newline belongs
                // to the line it ends.
                var line = Encoding.UTF8.GetString(bytes, 0, at).Count(c => c == '\n');

                var read = new FilePreferences(damaged, TextWriter.Null);

                // Just the member whose key stands on the damaged line is excused. Damage to a
                // line without a member, such as a brace, must cost nothing.
                foreach (var (key, value) in original)
                    if (!lines[line].Contains($"\"{key}\"", StringComparison.Ordinal))
                        Assert.True(value == read.GetString(key, "<absent>"), $"byte {at} set to {mutated[at]} lost {key}");
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

/// <summary>
/// Random stored records through the game's own start-up: the intro, a new or continued game, a
/// horde, the end and play again. Nothing throws, the records only grow, and keys the game does
/// not write keep what they held.
/// </summary>
[Collection("Registry")]
public sealed class StartupFuzzTests
{
    private static readonly string[] RecordKeys = [StoredKeys.BestTime, StoredKeys.BestKill, StoredKeys.HighestHorde];

    /// <summary>
    /// Nine shapes, equally likely. The clock shape allows seconds up to 99, the divided long stays
    /// far above the range of int, and the joined one has zero to eight pieces where a camp string
    /// has six.
    /// </summary>
    private static string RandomStored(Random random) => random.Next(9) switch
    {
        0 => "",
        // Whole numbers of a played game's size: a continued horde of thousands would spend the test's time spawning its zombies.
        1 => random.Next(-400, 400).ToString(CultureInfo.InvariantCulture),
        2 => random.Next(-20, 60).ToString(CultureInfo.InvariantCulture),
        3 => $"{random.Next(0, 400):00}:{random.Next(0, 100):00}",
        4 => Garbage(random, 12, "0123456789#-+ :\t.e,x"),
        5 => (long.MaxValue / random.Next(1, 1000)).ToString(CultureInfo.InvariantCulture),
        6 => string.Join('#', Enumerable.Range(0, random.Next(0, 9)).Select(_ => random.Next(-40_000, 40_000).ToString(CultureInfo.InvariantCulture))),
        7 => random.NextDouble().ToString("R", CultureInfo.InvariantCulture) + (random.Next(2) == 0 ? "" : "e" + random.Next(-50, 50)),
        _ => "\u0000\uFFFF é \U0001F332 NaN Infinity",
    };

    private static string Garbage(Random random, int maxLength, string alphabet) =>
        new(Enumerable.Range(0, random.Next(maxLength + 1)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());

    [Fact]
    public void A_camp_started_on_random_stored_records_plays_a_run_and_only_ever_raises_them()
    {
        var random = new Random(15);
        for (var run = 0; run < 100; run++)
        {
            var stored = new Dictionary<string, string>();
            // Each key is left out one time in five, so missing records are tried as well as
            // unreadable ones.
            foreach (var key in new[] { StoredKeys.BestTime, StoredKeys.BestKill, StoredKeys.HighestHorde, StoredKeys.HighestHordeResources, StoredKeys.LookSensitivity, StoredKeys.MoveSensitivity, StoredKeys.First, "unrelated" })
                if (random.Next(5) > 0) stored[key] = RandomStored(random);
            var preferences = new MemoryPreferences();
            foreach (var (key, value) in stored) preferences.SetString(key, value);
            var context = $"run {run} with {string.Join(", ", stored.Select(pair => $"{pair.Key}='{pair.Value}'"))}";

            var game = CampHarness.Create(seed: run, preferences: preferences);
            void Frame() => game.Tick(TestGame.FrameTime);
            void Click(string name) => game.ClickAndTick(name);
            Frame();
            // The coin is tossed only when the button is offered, so both continued and new games
            // occur among runs with a usable record.
            if (game.Scene.FindObject("btnContinue")!.IsActiveInHierarchy && random.Next(2) == 0) Click("btnContinue");
            game.StartHorde();
            game.Run(random.Next(1, 20));
            // Whatever text was stored, the sensitivity in use must be a finite number from 1 to
            // 30.
            Assert.True(float.IsFinite(UB_Object_Manager.Sensitivity) && UB_Object_Manager.Sensitivity is >= 1f and <= 30f, context);
            // Ending the run by hand reaches the saving of records without waiting for the player
            // to die.
            UB_Object_Manager.MyUI!.EndGame("Player");
            Frame();
            Click("btnPlayAgain");
            Frame();
            Assert.True(game.Scene.FindObject("pnlIntro")!.IsActiveInHierarchy, context);

            foreach (var key in RecordKeys)
            {
                var before = stored.GetValueOrDefault(key, "");
                var after = preferences.GetString(key);
                // A record that could not be read sets no lower limit and is skipped. A readable
                // one must still be readable afterwards and no smaller.
                if (ReadRecord(key, before) is not { } old) continue;
                Assert.True(ReadRecord(key, after) is { } now && now >= old, $"{key} went from '{before}' to '{after}'; {context}");
            }
            // The fallback keeps an absent key apart from one that holds empty text, so creating a
            // key would fail too.
            foreach (var key in new[] { StoredKeys.LookSensitivity, StoredKeys.MoveSensitivity, "unrelated" })
                Assert.Equal(stored.GetValueOrDefault(key, "<none>"), preferences.GetString(key, "<none>"));
            var first = stored.GetValueOrDefault(StoredKeys.First, "");
            // The flag turns to 1 only if it was empty or absent while some look sensitivity was
            // stored, readable or not. A stored 7 stays 7.
            Assert.Equal(first == "" && stored.GetValueOrDefault(StoredKeys.LookSensitivity, "") != "" ? "1" : first, preferences.GetString(StoredKeys.First));
        }
    }

    /// <summary>
    /// Each key goes through its own reader, as a best time is clock text and the others are plain
    /// numbers. Null marks unreadable text, which a zero could not be told from.
    /// </summary>
    private static int? ReadRecord(string key, string text)
    {
        int value;
        var readable = key switch
        {
            StoredKeys.BestTime => StoredNumbers.TryReadBestTime(text, out value),
            StoredKeys.HighestHorde => StoredNumbers.TryReadHorde(text, out value),
            _ => StoredNumbers.TryReadCount(text, out value),
        };
        return readable ? value : null;
    }
}
