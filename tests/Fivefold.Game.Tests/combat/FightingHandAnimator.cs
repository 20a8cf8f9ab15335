using Fivefold.Engine.Animation;

namespace Fivefold.Game.Tests.Combat;

/// <summary>The smallest animator a fighting hand drives: its walk and slam layers and every parameter the fight sets.</summary>
internal static class FightingHandAnimator
{
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Hand");
        controller.AddLayer("Base").AddState("Walk");
        controller.AddLayer("Slam", 0f).AddState("SlamPose");
        controller.AddParameter("Slap", AnimatorParameterType.Bool);
        controller.AddParameter("MeleePose", AnimatorParameterType.Bool);
        controller.AddParameter("ShootObject", AnimatorParameterType.Trigger);
        controller.AddParameter("Swing", AnimatorParameterType.Bool);
        controller.AddParameter("Die", AnimatorParameterType.Trigger);
        return controller;
    }
}
