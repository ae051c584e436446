/*
 * Lets tests compare call order across objects: On attaches a probe and points it at the caller's
 * list, to which the callbacks then append.
 */
using System.Collections;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

/// <summary>A behaviour that writes its lifecycle calls into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "";
    public int Updates { get; private set; }

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    protected internal override void Update()
    {
        // Counts each call but journals only the first: three frames give Updates 3 and one entry.
        if (Updates++ == 0) Journal.Add($"{Label}.Update");
    }

    public static Probe On(SceneObject obj, string label, List<string> journal)
    {
        var p = obj.AddComponent<Probe>();
        // Set after AddComponent returns, so calls made during it go to the probe's own default
        // list.
        p.Label = label;
        p.Journal = journal;
        return p;
    }

}
