/*
 * Checks what logged components and the static log helpers write, by capturing the runtime's log
 * around each call. A component writes only while its debugger flag is set; GameFlowMissing and
 * FxMissing write straight to the log they are given.
 */
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Tests.Foundations;

public sealed class LoggingTests
{
    /// <summary>
    /// Opens the inherited logging methods to the tests, with one method for each form of call.
    /// </summary>
    sealed class Talker : LoggedComponent
    {
        public void Say(object message) => PrintLog(message);
        public void Say(object message, LogType type) => PrintLog(message, type);
        public void Pair(object id, object obj) => ShowLog(id, obj);
        public void Colored(object id, object obj, string color) => ShowColorLog(id, obj, color);
    }

    readonly Talker talker = new Runtime(1).CreateObject("talker").AddComponent<Talker>();

    [Fact]
    public void DebuggerOff_WritesNothingWhateverTheType()
    {
        using var capture = talker.Runtime.Log.Capture();
        talker.Say("a");
        talker.Say("b", LoggedComponent.LogType.Warning);
        talker.Say("c", LoggedComponent.LogType.Exception);
        talker.Pair("id", 1);
        talker.Colored("id", 1, "red");
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// A null type stands for the call without a type, which must log as Info. Exception has no
    /// level of its own name and maps to Error.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info)]
    [InlineData(LoggedComponent.LogType.Info, LogLevel.Info)]
    [InlineData(LoggedComponent.LogType.Warning, LogLevel.Warning)]
    [InlineData(LoggedComponent.LogType.Exception, LogLevel.Error)]
    public void DebuggerOn_PrintLogUsesTheLevelOfItsType(LoggedComponent.LogType? type, LogLevel expected)
    {
        talker.debugger = true;
        using var capture = talker.Runtime.Log.Capture();
        if (type == null) talker.Say(42);
        else talker.Say(42, type.Value);
        var line = Assert.Single(capture.Lines);
        Assert.Equal(expected, line.Level);
        Assert.Equal("42", line.Message);
    }

    /// <summary>
    /// Five calls are made but four lines are expected: the static ShowLog receives no log and must
    /// leave nothing in this one. The spaces around the colons and tags are part of the expected
    /// text, so they must match exactly.
    /// </summary>
    [Fact]
    public void LineForms_MatchTheConsoleMarkup()
    {
        talker.debugger = true;
        using var capture = talker.Runtime.Log.Capture();
        talker.Pair("speed", 3);
        talker.Colored("speed", 3, "yellow");
        BrisvaneLogs.ShowLog("never", "shown");
        BrisvaneLogs.GameFlowMissing(talker.Runtime.Log);
        BrisvaneLogs.FxMissing(talker.Runtime.Log);
        Assert.Equal(new[]
        {
            "speed : 3",
            "<color=yellow>speed : </color> 3",
            "<color=red>Game flow service is missing  : </color>  use its prefab to handle game flow dependencies",
            "<color=red>Fx service is missing  : </color>  use its prefab to handle fx dependencies",
        }, capture.Messages);
    }
}
