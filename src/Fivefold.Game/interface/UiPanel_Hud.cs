using System.Globalization;
using System.Numerics;
using Fivefold.Engine.Content;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Interface;

/// <summary>
/// The in-play panel: the level's progress and the player's health as bars, the objective line and
/// the counter of rings collected, with a button back to the menu.
/// </summary>
public sealed class UiPanel_Hud : Component
{
    // A fifth of the bar per second of scaled time.
    const float ProgressSpeed = 0.2f;

    public UiText collectableTmp = null!;
    public UiButton tempRestartBtn = null!;
    public UiImage progressImg = null!;
    public UiImage healthBarImg = null!;
    public UiText objectiveTmp = null!;
    public UiImage finishLineImg = null!;
    public int currentCollectableCount;

    // The counter's size at rest, read once: a punch that started from wherever the last one had
    // got to would leave the counter swollen or shrunk for good after a quick run of pickups.
    Vector3 counterRestScale;
    bool counterRestRead;

    protected override void Start()
    {
        if (tempRestartBtn != null) tempRestartBtn.OnClick += LoadRestartScene;
        if (progressImg != null) progressImg.FillAmount = 0f;
        var levelManager = GameFlowService.Of(Runtime)?.levelManager;
        if (levelManager == null) return;
        if (objectiveTmp != null) objectiveTmp.Text = levelManager.GetObjective();
        finishLineImg?.SceneObject.SetActive(levelManager.levelType == LevelType.Runner);
    }

    protected override void OnDestroy()
    {
        if (tempRestartBtn != null) tempRestartBtn.OnClick -= LoadRestartScene;
    }

    /// <summary>Eases the progress bar toward <paramref name="currentPercentage"/>; it stands still while time is frozen.</summary>
    public void UpdateProgressBar(float currentPercentage)
    {
        if (progressImg == null) return;
        float step = ProgressSpeed * Time.DeltaTime;
        progressImg.FillAmount = Mathx.MoveTowards(progressImg.FillAmount, currentPercentage, step);
    }

    public void UpdateHealthBar(float currentPercentage)
    {
        if (healthBarImg != null) healthBarImg.FillAmount = currentPercentage;
    }

    /// <summary>Counts one more ring, with a punch of the counter.</summary>
    public void AddToCollectables()
    {
        currentCollectableCount++;
        if (collectableTmp == null) return;
        var counter = collectableTmp.Transform;
        if (!counterRestRead)
        {
            counterRestScale = counter.LocalScale;
            counterRestRead = true;
        }
        Tween.KillAll(collectableTmp.SceneObject);
        counter.LocalScale = counterRestScale;
        Tween.PunchScale(counter, counterRestScale * 1.2f, 0.5f);
        collectableTmp.Text = currentCollectableCount.ToString(CultureInfo.InvariantCulture);
    }

    // The menu scene; the level counter is left as it is.
    void LoadRestartScene() => Runtime.GetSystem<SceneManager>()?.LoadScene(1);
}
