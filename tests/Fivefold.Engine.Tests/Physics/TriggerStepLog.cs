using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>Writes each trigger event its object hears as "receiver:event:other", so two scans' logs can be compared.</summary>
sealed class TriggerStepLog : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public List<string>? Sink;
    public void OnTriggerEnter(Collider other) => Sink?.Add($"{Name}:Enter:{other.Name}");
    public void OnTriggerStay(Collider other) => Sink?.Add($"{Name}:Stay:{other.Name}");
    public void OnTriggerExit(Collider other) => Sink?.Add($"{Name}:Exit:{other.Name}");
}
