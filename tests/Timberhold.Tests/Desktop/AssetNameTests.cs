/*
 * Checks that sound and picture names match exactly, that the camp scene uses only names that can
 * be made or drawn, and that an unknown name is reported once. The scene check gathers names by
 * reflection from the fields of its components, so a new clip or picture field is covered without
 * changing the test.
 */
using System.Reflection;
using Raylib_cs;
using Timberhold.Desktop;
using Timberhold.Scenes;

namespace Timberhold.Tests.Desktop;

/// <summary>Sounds and pictures are found by their exact names; a name the game lacks is told once.</summary>
[Collection("Registry")]
public sealed class AssetNameTests
{
    /// <summary>
    /// The misses cover a change of case, a trailing space, a mere beginning of a real name, and a
    /// name that has no recipe.
    /// </summary>
    [Theory]
    [InlineData("bow-shot", true)]
    [InlineData("Bow-Shot", false)]
    [InlineData("bow-shot ", false)]
    [InlineData("bow", false)]
    [InlineData("zombie_hurt_2", false)]
    public void A_sound_is_found_only_by_its_exact_name(string name, bool found) => Assert.Equal(found, SoundSynthesis.Has(name));

    [Theory]
    [InlineData("Heart", true)]
    [InlineData("heart", false)]
    [InlineData("aim-head", true)]
    [InlineData("aim", false)]
    public void A_picture_is_found_only_by_its_exact_name(string name, bool found) => Assert.Equal(found, Pictures.Has(name));

    [Fact]
    public void Every_sound_and_picture_the_camp_names_exists_and_every_clip_is_declared_before_the_first_frame()
    {
        var game = CampHarness.Create();
        game.Tick(TestGame.FrameTime);
        // Spawned so that the clips and pictures held by a zombie's components are among those
        // searched.
        game.Scene.Spawn(CampScene.ZombieTemplate);
        // Inactive objects count as well, since hidden panels hold pictures that are shown only
        // later.
        var components = game.Scene.FindAll<Component>(includeInactive: true).ToList();

        var clips = components.SelectMany(component => Held<SoundClip>(component)).Distinct().ToList();
        Assert.NotEmpty(clips);
        Assert.All(clips, clip => Assert.Contains(clip, game.Scene.SoundClips));
        Assert.All(game.Scene.SoundClips, clip => Assert.True(SoundSynthesis.Has(clip.Name), $"no recipe for '{clip.Name}'"));

        // The pictures images show now, and those behaviours hold to show later.
        var pictures = components.OfType<Timberhold.Engine.Interface.Image>().Select(image => image.Picture)
            .Concat(components.SelectMany(component => Held<string>(component, field => field.Name.StartsWith("spr", StringComparison.Ordinal))))
            .Where(picture => picture.Length > 0).Distinct().ToList();
        // Guards the search itself: if the reflection found nothing, the check below would pass on
        // an empty list.
        Assert.Contains("aim-head", pictures);
        Assert.All(pictures, picture => Assert.True(Pictures.Has(picture), $"no drawing for '{picture}'"));
    }

    [Fact]
    public void A_sound_or_picture_the_game_lacks_is_told_once_and_stays_silent_or_blank()
    {
        var errors = new StringWriter();
        var audio = new RaylibAudio(ready: false, errors);
        // The missing clip is met three times, here and in two plays, but gives one line; the
        // known clip beside it gives none.
        audio.Prepare([new SoundClip("no-such-sound", 1f), new SoundClip("bow-shot", 0.4f)]);
        audio.Play(new SoundPlayback("no-such-sound", 1f, 1f, loop: false));
        audio.Play(new SoundPlayback("no-such-sound", 1f, 1f, loop: false));
        var pictures = new Pictures(atlas: null, errors);
        // Three draws of the missing picture also add a single line, which comes second because
        // the sound was reported first.
        for (var i = 0; i < 3; i++) pictures.Draw("NoSuchPicture", new Rectangle(0, 0, 32, 32), Color.White);

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("'no-such-sound'", lines[0]);
        Assert.Contains("'NoSuchPicture'", lines[1]);
    }

    /// <summary>
    /// Yields the non-null values of fields declared exactly as T, so clips kept in an array or
    /// list are not seen. Reflection on the runtime type also leaves out private fields declared in
    /// a base class. The filter narrows strings to those whose field name marks them as pictures.
    /// </summary>
    private static IEnumerable<T> Held<T>(object component, Func<FieldInfo, bool>? which = null) where T : class =>
        component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(field => field.FieldType == typeof(T) && (which is null || which(field)))
            .Select(field => field.GetValue(component) as T)
            .OfType<T>();
}
