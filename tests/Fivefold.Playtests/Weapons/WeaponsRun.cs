using Fivefold.Content;
using Fivefold.Content.Dummy;
using Fivefold.Game.Combat;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.Weapons;

/// <summary>The weapons yard started as a player starts it with <c>--level</c>, the autopilot at the controls.</summary>
public sealed class WeaponsRun : IDisposable
{
    public WeaponsRun()
    {
        Session = new RunnerSession(level: BuildIndex);
        Dummies = Session.Runtime.FindObjectsOfType<TrainingDummy>().OrderBy(d => d.Transform.Position.Z).ToArray();
        Weapons = Session.Runtime.FindObjectsOfType<Interactable_MeleeWeapon>().ToDictionary(w => w.Name);
        Ball = Session.Runtime.FindObjectOfType<Interactable_Ball>()!;
    }

    public static int BuildIndex => GameContent.IndexOf("Weapons");

    public RunnerSession Session { get; }
    /// <summary>Nearest the start first: the sword's, the bat's, the hammer's and the ball's.</summary>
    public TrainingDummy[] Dummies { get; }
    public Dictionary<string, Interactable_MeleeWeapon> Weapons { get; }
    public Interactable_Ball Ball { get; }

    public bool StepUntil(Func<bool> done, float seconds) => Session.StepUntil(done, seconds);

    public void Dispose() => Session.Dispose();
}
