using System.Numerics;
using Fivefold.Game.Enemies;
using Fivefold.Game.Hand;
using Xunit.Abstractions;

namespace Fivefold.Game.Tests.Enemies;

public sealed class EnemyHandTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        var scene = new EnemyHandScene(new Vector3(0f, 0.5f, 0f));
        for (int i = 0; i < 400; i++)
        {
            scene.Step();
            if (i % 20 == 0) output.WriteLine($"{i} pos {scene.Hand.Transform.Position} agent {scene.Agent().NextPosition} dec {scene.Decisions().currentDecision} state {scene.Hand.GetCurrentHandState()} player hp {scene.Player.health} lock {scene.Movement().movementLockedOnSpecialAnimation}");
        }
    }
}
