/*
 * Stores records, options and key bindings under a given culture, reads them back and expects the
 * same result as under the invariant culture. RoundTrip does the work: it switches the culture,
 * writes through one FilePreferences, reads through a second and returns the file's text with the
 * values. The theory runs it once for the invariant culture and once for the culture under test.
 */
using System.Globalization;
using Timberhold.Desktop;
using Timberhold.Desktop.Input;

namespace Timberhold.Tests.Platform;

/// <summary>
/// The packages run with the invariant culture; a build run with the player's culture must store
/// and show the same texts, so that a store moves between the two and between machines unchanged.
/// </summary>
public sealed class CultureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each case has its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string folder = ScratchFolder.Create("timberhold-culture-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Writes records, options and bindings as the game does under the culture, and reads them back.</summary>
    private (string File, float Sensitivity, int BestTime, string Stock, int Volume) RoundTrip(string culture)
    {
        // Kept for the finally block, so that a failed assertion cannot leave the thread in a
        // foreign culture for later tests.
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            var path = Path.Combine(folder, culture + ".json");
            var store = new FilePreferences(path, TextWriter.Null);
            store.SetString("LookSen", StoredNumbers.WriteSensitivity(18.5f));
            store.SetString("bestTime", StoredNumbers.WriteClock(1234));
            var camp = new UB_Camp_Values { Wood = 1234, Potion = 5, Arrow = 60 };
            store.SetString("mHResources", camp.GetSaveString());
            new DesktopOptions { MasterVolume = 65, FieldOfView = 95 }.Save(store);
            new KeyBindings().Save(store);

            // A fresh store on the same path, so the values come from the file and not from the
            // writer's memory.
            var read = new FilePreferences(path, TextWriter.Null);
            Assert.True(StoredNumbers.TryReadSensitivity(read.GetString("LookSen"), out var sensitivity));
            Assert.True(StoredNumbers.TryReadBestTime(read.GetString("bestTime"), out var bestTime));
            var options = new DesktopOptions();
            options.Load(read);
            var bindings = new KeyBindings();
            bindings.Load(read);
            return (File.ReadAllText(path), sensitivity, bestTime, read.GetString("mHResources"), options.MasterVolume);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
        }
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("tr-TR")]
    [InlineData("ar-EG")]
    [InlineData("fa-IR")]
    public void Records_and_options_are_stored_and_read_the_same_in_every_culture(string culture)
    {
        var invariant = RoundTrip("");
        var local = RoundTrip(culture);

        // Compares the whole tuple, the file's full text included.
        Assert.Equal(invariant, local);
        Assert.Equal(18.5f, local.Sensitivity);
        Assert.Equal(1234, local.BestTime);
        Assert.Equal(65, local.Volume);
        // A number formatted the German way would read "18,5" here. In the clock text, the last
        // two digits of 1234 follow the colon.
        Assert.Contains("\"LookSen\": \"18.5\"", local.File);
        Assert.Contains("\"bestTime\": \"12:34\"", local.File);
        Assert.StartsWith("1234#", local.Stock);
    }
}
