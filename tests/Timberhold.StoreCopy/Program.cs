using Timberhold;
using Timberhold.Desktop;
using Timberhold.TestSupport;

// A copy of the game on the records store at the given path, doing what a player's copy does to it:
//   open PATH                  starts on the store (sweeping what killed saves left) and ends
//   play PATH COPY ROUNDS      plays ROUNDS games, each ended with COPY + 2 × round kills at a
//                              clock of the same number of seconds, and after each the options
//                              saved with the copy's own option moved to the round: copy 0 the
//                              master volume, copy 1 the effects volume
if (args.Length < 2) return Usage();
var path = args[1];
switch (args[0])
{
    case "open":
        _ = new FilePreferences(path, Console.Error);
        return 0;
    case "play" when args.Length == 4 && int.TryParse(args[2], out var copy) && int.TryParse(args[3], out var rounds):
        var store = new FilePreferences(path, Console.Error);
        var options = new DesktopOptions();
        options.Load(store);
        for (var round = 1; round <= rounds; round++)
        {
            PlayAGame(store, copy + 2 * round);
            if (copy == 0) options.MasterVolume = round;
            else options.EffectsVolume = round;
            options.Save(store);
        }
        return 0;
    default:
        return Usage();
}

static void PlayAGame(IPreferences store, int kills)
{
    UB_Object_Manager.ResetForProgramStart();
    var game = CampHarness.Create(kills, store);
    game.StartHorde();
    UB_Object_Manager.CampValues.KilledZombies = kills;
    UB_Object_Manager.TimeMainScreen = StoredNumbers.WriteClock(kills / 60 * 100 + kills % 60);
    UB_Object_Manager.MyUI!.EndGame("Player");
}

static int Usage()
{
    Console.Error.WriteLine("usage: Timberhold.StoreCopy open PATH | play PATH COPY ROUNDS");
    return 2;
}
