using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Interface;

/// <summary>The lose panel: why the level was lost, and the button that plays it again.</summary>
public sealed class UiPanel_Lose : Component
{
    public UiButton tryAgainBtn = null!;
    public UiText loseMessage = null!;

    protected override void Start()
    {
        var levelManager = GameFlowService.Of(Runtime)?.levelManager;
        if (levelManager != null && loseMessage != null) loseMessage.Text = levelManager.GetLoseMessage();
        if (tryAgainBtn != null) tryAgainBtn.OnClick += LoadAgain;
    }

    protected override void OnDestroy()
    {
        if (tryAgainBtn != null) tryAgainBtn.OnClick -= LoadAgain;
    }

    // A loss leaves the counter where it was, so this reopens the same level.
    void LoadAgain() => LevelLoader.Of(Runtime)?.Load();
}
