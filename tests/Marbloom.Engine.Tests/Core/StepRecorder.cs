using Marbloom.Engine.Core;

namespace Marbloom.Engine.Tests.Core;

/// <summary>A component that writes each of its steps, with its object's name, to a shared journal.</summary>
public class StepRecorder : Component
{
    public List<string> Journal = [];

    public int Updates;

    protected override void OnCreate() => Journal.Add(SceneObject.Name + ":create");

    protected override void OnEnable() => Journal.Add(SceneObject.Name + ":enable");

    protected override void OnStart() => Journal.Add(SceneObject.Name + ":start");

    protected override void OnUpdate()
    {
        Updates++;
        Journal.Add(SceneObject.Name + ":update");
    }

    protected override void OnDisable() => Journal.Add(SceneObject.Name + ":disable");

    protected override void OnDestroy() => Journal.Add(SceneObject.Name + ":destroy");
}
