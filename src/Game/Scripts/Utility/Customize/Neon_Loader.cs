using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>On the car's neon projector: tints its glow with the stored colour of the palette.</summary>
public class Neon_Loader : Choice_Loader
{
    public Color[] neons = Array.Empty<Color>();

    protected override string Part => "Neon";
    public override int Count => neons.Length;

    public void Select_Neon(int id) => Select(id);

    protected override void Show(int id) => GetComponent<Projector>()?.Material?.SetColor("_Color", neons[id]);
}
