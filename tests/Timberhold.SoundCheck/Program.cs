using System.Diagnostics;
using System.Numerics;
using Timberhold;
using Timberhold.Desktop;
using Timberhold.Scenes;
using Timberhold.TestSupport;

// Plays the camp in the real window with the real sound device, one moment after another, and
// prints when each began and ended (Unix milliseconds), so a recording of the sound device can be
// cut into the same moments:
//   moment mark        a short beep at its start, by which the recording finds the program's time
//   moment quiet       the intro with the ambience volume at 0: its music bed is silent
//   moment music       the ambience volume back: the intro's music bed
//   moment horde       the first horde running: the forest's ambience, the music gone
//   moment shot        a bow shot at its start, then the ambience again
//   (the ambience volume at 0 again, so each effect is heard alone)
//   moment attack      a zombie three steps ahead striking
//   moment death       a survivor's death
//   moment death-half  the same at half the effects volume
//   moment revival     a syrup revival's chime
//   moment start       a horde's horn
//   moment end         a cleared horde's jingle
//   (the ambience volume back)
//   moment left        a zombie groaning to the player's left
//   moment muted       the master volume at 0 while the groan and the ambience play on
//   moment unmuted     the volume back, with the beep again
if (Display.Problem() is { } problem)
{
    Console.Error.WriteLine("No display: " + problem);
    return 1;
}

UB_Object_Manager.ResetForProgramStart();
using var host = new DesktopHost([CampScene.Build], new MemoryPreferences(), RandomStreams.Seeded(7), new ScriptedDevice(), Console.Error);
var game = host.Game;
var clock = Stopwatch.StartNew();

void RunFor(double seconds)
{
    var until = clock.Elapsed.TotalSeconds + seconds;
    while (clock.Elapsed.TotalSeconds < until) host.RunFrame();
}

void Moment(string name, double seconds, Action? start = null)
{
    var began = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    start?.Invoke();
    RunFor(seconds);
    Console.WriteLine($"moment {name} {began} {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}");
}

host.Options.AmbienceVolume = 0;
RunFor(0.5);
var beep = game.Scene.FindObject("SurvivorAlarm")!.Find<SoundSource>()!;
Moment("mark", 1.0, beep.Play);
Moment("quiet", 1.5);
Moment("music", 2.0, () => host.Options.AmbienceVolume = 100);

for (var page = 0; page < 3; page++)
{
    game.Pointer.Click("btnIntro");
    host.RunFrame();
}
game.Pointer.Click("btnHorde");
host.RunFrame();
var player = game.Scene.FindObject("Player")!;
// Facing +Z from the fire, with nobody near: the survivors are sent out of earshot.
player.Placement.Position = Vector3.Zero;
player.Placement.Rotation = Placement.Euler(0f, 0f);
foreach (var survivor in game.Scene.FindObject("Survivors")!.Children) survivor.SetActive(false);
// Past the horde's horn, so the horde's moment is the forest alone.
RunFor(1.5);
Moment("horde", 2.0);

var bow = player.FindInChildren<Weapon_Raycast>()!;
bow.Owner.Placement.LocalRotation = Placement.Euler(-60f, 0f);
Moment("shot", 1.5, bow.FireClick);

host.Options.AmbienceVolume = 0;
// Only its voice: the controller would walk it off and cut the sound with one of its own.
SoundSource Voice(Vector3 at)
{
    var zombie = game.Scene.Spawn(CampScene.ZombieTemplate);
    zombie.Placement.Position = at;
    zombie.FindChild("ZombieController")!.SetActive(false);
    return zombie.Find<SoundSource>()!;
}
var ahead = Voice(new Vector3(0f, 0f, 3f));
void Play(SoundSource source, SoundClip clip)
{
    source.Clip = clip;
    source.Loop = false;
    source.Play();
}
var effects = game.Scene.FindObject("Canvas")!.Find<SoundSource>()!;
Moment("attack", 1.5, () => Play(ahead, CampScene.ZombieAttackSound));
ahead.Owner.SetActive(false);
Moment("death", 1.5, () => Play(effects, CampScene.SurvivorDeathSound));
Moment("death-half", 1.5, () =>
{
    host.Options.EffectsVolume = 50;
    Play(effects, CampScene.SurvivorDeathSound);
});
host.Options.EffectsVolume = 100;
Moment("revival", 1.0, () => game.Scene.FindObject("RevivalChime")!.Find<SoundSource>()!.Play());
Moment("start", 1.5, () => Play(effects, CampScene.HordeStartHorn));
Moment("end", 2.5, () => Play(effects, CampScene.HordeClearedJingle));
host.Options.AmbienceVolume = 100;

// The player's left is +X for a player facing +Z.
var voice = Voice(new Vector3(4f, 0f, 0f));
Moment("left", 2.0, () =>
{
    voice.Clip = CampScene.ZombieHurtSound;
    voice.Loop = true;
    voice.Play();
});
Moment("muted", 1.5, () => host.Options.MasterVolume = 0);
Moment("unmuted", 1.0, () =>
{
    host.Options.MasterVolume = 80;
    beep.Play();
});
voice.Stop();
return 0;
