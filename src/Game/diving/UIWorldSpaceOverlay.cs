using Plunge.Core;

namespace Plunge.Game;

/// <summary>Makes world-space graphics draw over the scene whatever their depth, through copies of their materials.</summary>
public class UIWorldSpaceOverlay : Behaviour
{
    /// <summary>The interface shader's integer property that selects its depth test.</summary>
    public const string shaderTestMode = Material.ZTestProperty;

    public CompareFunction desiredUIComparison = CompareFunction.Always;

    /// <summary>Graphics to treat; empty means every active graphic on the node and below it.</summary>
    public Graphic[] uiElementsToApplyTo = Array.Empty<Graphic>();

    public readonly Dictionary<Material, Material> materialMappings = new();

    protected override void Start()
    {
        base.Start();
        if (uiElementsToApplyTo.Length == 0) uiElementsToApplyTo = Node.GetComponentsInChildren<Graphic>();
        foreach (var graphic in uiElementsToApplyTo)
        {
            var source = graphic.Material;
            if (source == null) continue;
            if (!materialMappings.TryGetValue(source, out var copy))
            {
                copy = new Material(source);
                materialMappings.Add(source, copy);
            }
            copy.SetInt(shaderTestMode, (int)desiredUIComparison);
            graphic.Material = copy;
        }
    }
}
