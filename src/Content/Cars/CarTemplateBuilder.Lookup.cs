using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>Where the parts of a built car are, for the components that customise and race it.</summary>
public sealed partial class CarTemplateBuilder
{
    /// <summary>A built car's place markers, in place order (entry 0 is "1st").</summary>
    public static SceneObject[] PlaceMarkerObjects(SceneObject car) => Children(Find(car, "Place Markers"));

    /// <summary>The renderer whose material 0 is the car's paint.</summary>
    public static MeshRenderer PaintRenderer(SceneObject car)
    {
        var body = Find(car, "Body");
        return (body.Transform.Find("Shell")?.Owner ?? body).GetComponent<MeshRenderer>()
            ?? throw new ArgumentException($"'{car.Name}' has no painted body");
    }

    /// <summary>The rim sets of each wheel in the controller's order: entry w, set i is wheel w's rim of set i.</summary>
    public static SceneObject[][] RimSets(SceneObject car) =>
        Children(Find(car, "Wheel Models")).Select(model => Children(Find(model, "Wheel/Rims"))).ToArray();

    /// <summary>The pieces of a part set on the body: "Roofs", "Spoilers" or "Items/" + a group name.</summary>
    public static SceneObject[] PartSet(SceneObject car, string set) => Children(Find(car, "Body/" + set));

    /// <summary>A car sound source by its object's name ("Engine Sound", "Nitro Sound", ...).</summary>
    public static AudioSource? Source(SceneObject car, string name) => car.Transform.Find(name)?.Owner.GetComponent<AudioSource>();

    static SceneObject Find(SceneObject o, string path) =>
        o.Transform.Find(path)?.Owner ?? throw new ArgumentException($"'{o.Name}' has no '{path}'");
}
