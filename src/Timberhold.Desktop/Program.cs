using Timberhold;
using Timberhold.Desktop;
using Timberhold.Scenes;

if (Display.Problem() is { } problem)
{
    Console.Error.WriteLine($"Timberhold needs a graphical display ({problem}); start it in a desktop session, or under xvfb-run for a virtual one.");
    return 1;
}

using var host = new DesktopHost([CampScene.Build], new FilePreferences(StoredKeys.Records), RandomStreams.Seeded(Random.Shared.Next()), new SystemDevice(), Console.Error);
while (!host.CloseRequested) host.RunFrame();
return 0;
