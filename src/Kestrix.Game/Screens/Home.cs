using Kestrix.Engine;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>
/// The home screen's place in the screen layer. A scene started to play gives way to the game screen at once;
/// otherwise the home screen's stand-in opens and, once it starts a level, this gives way the same way.
/// </summary>
public sealed class Home : Node
{
    protected override void Start()
    {
        if (LevelCreator.ForcePlay) ShowGame();
    }

    protected override void Update()
    {
        if (LevelCreator.instance is { level: not null }) ShowGame();
    }

    private void ShowGame()
    {
        Deactivate();
        UIManager.instance?.gameScreen.Activate();
    }

    public static Home Build(Transform root) => Placeholder.Build<Home>(root, "homeScreen", active: true);
}
