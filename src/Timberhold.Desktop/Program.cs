using Timberhold.Desktop;
using Timberhold.Scenes;

if (Display.Problem() is { } problem)
{
    Console.Error.WriteLine($"Timberhold needs a graphical display ({problem}); start it in a desktop session, or under xvfb-run for a virtual one.");
    return 1;
}

var folders = UserFolders.Current;
if (folders.Problem is { } noFolder) Console.Error.WriteLine($"Timberhold: {noFolder}; what has no folder is not kept this run.");
IPreferences preferences = folders.TakeInEarlierPreferences(Console.Error) is { } store ? new FilePreferences(store, Console.Error) : new MemoryPreferences();
using var host = new DesktopHost([CampScene.Build], preferences, RandomStreams.Seeded(Random.Shared.Next()), new SystemDevice(), Console.Error);
while (!host.CloseRequested) host.RunFrame();
return 0;
