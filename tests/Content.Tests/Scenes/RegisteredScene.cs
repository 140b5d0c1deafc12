using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Content.Tests.Scenes;

/// <summary>Opens a scene the way the game does: every scene registered, the store ready.</summary>
static class RegisteredScene
{
    public static HeadlessHost Open(string name)
    {
        var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(name);
        return host;
    }
}
