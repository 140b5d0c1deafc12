using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>Where the garage's camera looks from while the customisation panel is up, and at each part as it changes.</summary>
public static class CustomView
{
    /// <summary>Seconds the camera stays on a part after the last change before it eases back.</summary>
    public const float HoldSeconds = 2.6f;

    /// <summary>How far right of the subject the camera looks, as a share of its distance: the subject stands left of the panel.</summary>
    const float PanelShift = 0.22f;

    /// <summary>The panel's own pose: the whole car, left of the panel.</summary>
    public static readonly CameraPose PanelPose = Shifted(new Vector3(8.3f, 2.7f, 7.7f), new Vector3(0f, 0.45f, 0f));

    /// <summary>
    /// The pose that shows <paramref name="family"/> of a car of <paramref name="carSpec"/> standing at
    /// <paramref name="position"/> turned by <paramref name="rotation"/>, from its <paramref name="side"/> (1 right, -1 left).
    /// </summary>
    public static CameraPose For(CustomFamily family, CarDefinition carSpec, Vector3 position, Quaternion rotation, float side)
    {
        float halfWidth = carSpec.BodySize.X / 2f, top = carSpec.BodyCenter.Y + carSpec.BodySize.Y / 2f;
        float front = carSpec.BodyCenter.Z + carSpec.BodySize.Z / 2f, rear = carSpec.BodyCenter.Z - carSpec.BodySize.Z / 2f;
        float r = carSpec.WheelRadius;
        float mid = carSpec.BodyCenter.Z;
        (Vector3 eye, Vector3 look) = family switch
        {
            // Low beside the front wheel, looking into the rim.
            CustomFamily.Rims => (new Vector3(side * (carSpec.HalfTrack + 4.2f), r + 0.6f, carSpec.FrontAxle + 1.0f), new Vector3(side * carSpec.HalfTrack, r, carSpec.FrontAxle)),
            // Well above the roof, a little behind it.
            CustomFamily.Roof => (new Vector3(side * 1.8f, top + 4.4f, rear - 1.4f), new Vector3(0f, top, mid)),
            // Behind and above the tail.
            CustomFamily.Spoiler => (new Vector3(side * 2.9f, top + 1.6f, rear - 4.8f), new Vector3(0f, top * 0.8f, rear + 0.4f)),
            // Low and wide: the glow on the ground round the car.
            CustomFamily.Neon => (new Vector3(side * (halfWidth + 5.4f), 1.1f, front + 3.4f), new Vector3(0f, 0.2f, mid)),
            // Square on to the side: the gap between tyre and arch.
            CustomFamily.Height => (new Vector3(side * (halfWidth + 6.6f), 0.75f, mid), new Vector3(0f, 0.55f, mid)),
            CustomFamily.Body => (new Vector3(side * (halfWidth + 6.2f), top + 1.0f, mid + 1.8f), new Vector3(0f, top * 0.4f, mid)),
            _ => (new Vector3(side * (halfWidth + 4.8f), top + 1.6f, front + 4.6f), new Vector3(0f, top * 0.45f, mid)),
        };
        return Shifted(position + Vector3.Transform(eye, rotation), position + Vector3.Transform(look, rotation));
    }

    static CameraPose Shifted(Vector3 eye, Vector3 look)
    {
        var forward = look - eye;
        float distance = forward.Length();
        var right = Vector3.Cross(Vector3.UnitY, forward / distance);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        return new CameraPose(eye, look + right * (PanelShift * distance));
    }
}

/// <summary>
/// Keeps the customisation panel on the car on the stand: which tab is open, what each page offers that car and
/// which of it is fitted, the lock of a car not owned, and the camera that goes to each part as it changes.
/// </summary>
public sealed class CustomPanelState : Component
{
    public GarageCustomPanel.Parts? Parts;
    public IReadOnlyList<CarDefinition> Cars = Array.Empty<CarDefinition>();
    public CarSelect Stand = null!;
    public SceneObject? CarPanel;
    public GarageCamera? Camera;
    public Car_Suspension? Suspension;
    public Custume_Item? Items;
    public ColorPicker? RimPicker;
    public Func<float>? StandSpeed;
    public Action<float>? SetStandSpeed;

    static readonly Color OffSwatch = new(0.16f, 0.17f, 0.2f);
    float? _standSpeed;
    float _hold = -1f;

    /// <summary>The tab open.</summary>
    public CustomFamily Family { get; private set; }

    /// <summary>The part the camera is on, while it is on one.</summary>
    public CustomFamily? Focused { get; private set; }

    public void Open()
    {
        if (Parts == null) return;
        CarPanel?.Hide();
        Parts.Root.Show();
        Refresh();
        Open_Tab(Usable(Family) ? Family : CustomFamily.Paint);
    }

    public void Close()
    {
        if (Parts == null) return;
        Release();
        Parts.Root.Hide();
        CarPanel?.Show();
    }

    public void Open_Tab(CustomFamily family)
    {
        if (Parts == null) return;
        Family = family;
        Refresh();
        // The tab pressed is the tab in focus, whether by pointer or by keys.
        if (Parts.Tabs[(int)family].IsInteractable) EventSystem.For(Runtime).SetSelected(Parts.Tabs[(int)family]);
        if (Stand.Is_Owned(Stand.ID)) Look_At(family);
    }

    /// <summary>A choice was made on <paramref name="family"/>: the pages show it and the camera shows the part.</summary>
    public void Changed(CustomFamily family)
    {
        Refresh();
        Look_At(family);
    }

    /// <summary>Piece <paramref name="id"/> of the displayed car's item group number <paramref name="group"/>.</summary>
    public void Select_Item(int group, int id)
    {
        var car = Car();
        if (car == null || group >= car.ItemGroups.Length) return;
        Items?.Select_Item(car.ItemGroups[group].Name, id);
        Changed(CustomFamily.Body);
    }

    CarDefinition? Car() => Stand.ID >= 0 && Stand.ID < Cars.Count ? Cars[Stand.ID] : null;

    int Count(CustomFamily family)
    {
        var car = Car();
        if (car == null) return 0;
        return family switch
        {
            CustomFamily.Paint => Math.Max(1, car.PaintColors.Length),
            CustomFamily.Neon => car.NeonColors.Length,
            CustomFamily.Rims => Math.Max(car.RimSets.Length, Stand.DisplayedCar?.GetComponentInChildren<ColorLoader>() is { } c ? c.Colors.Length : 0),
            CustomFamily.Roof => car.Roofs.Length,
            CustomFamily.Spoiler => car.Spoilers.Length,
            CustomFamily.Body => car.ItemGroups.Sum(g => g.Pieces.Length - 1) + 1,
            _ => car.SuspensionMax > car.SuspensionMin ? 2 : 0,
        };
    }

    /// <summary>A tab is usable when the car has something to choose in it.</summary>
    public bool Usable(CustomFamily family) => Count(family) > 1;

    /// <summary>Brings every page in line with the car on the stand.</summary>
    public void Refresh()
    {
        var parts = Parts;
        var car = Car();
        // Closed, it is brought in line when it opens.
        if (parts == null || car == null || !parts.Root.ActiveSelf) return;
        bool owned = Stand.Is_Owned(Stand.ID);
        parts.CarName.Value = car.Title;
        if (!Usable(Family)) Family = CustomFamily.Paint;
        for (int i = 0; i < parts.Tabs.Length; i++)
        {
            bool usable = owned && Usable((CustomFamily)i);
            parts.Tabs[i].Interactable = usable;
            parts.Tabs[i].Owner.GetComponentInChildren<Text>(includeInactive: true)!.Color = (CustomFamily)i == Family && owned ? UiKit.AccentBright
                : usable ? UiKit.TextColor : UiKit.MutedText.WithAlpha(0.5f);
            Mark(parts.Tabs[i].TargetGraphic as Image, owned && (CustomFamily)i == Family);
            parts.Pages[i].SetActive(owned && (CustomFamily)i == Family);
        }
        parts.Locked.SetActive(!owned);
        if (!owned)
        {
            parts.LockedText.Value = "Buy the " + car.Title + "\nfor " + GarageFigures.Coins(car.Price) + " coins to customise it.";
            return;
        }
        var shown = Stand.DisplayedCar;
        T? On<T>() where T : class => shown?.GetComponentInChildren<T>(includeInactive: true);

        Fill(parts.Paint, car.PaintColors.Length > 0 ? car.PaintColors : new[] { car.Paint }, On<Car_Color>()?.Current ?? 0);
        Fill(parts.Neon, car.NeonColors, On<Neon_Loader>()?.Current ?? 0);
        Fill(parts.Rims, car.RimSets.Select(GarageCustomPanel.PieceName).ToArray(), On<Ring_Loader>()?.Current ?? 0);
        var rimColor = On<ColorLoader>();
        if (RimPicker != null && rimColor != null) RimPicker.Colors = rimColor.Colors;
        Fill(parts.RimColors, rimColor?.Colors ?? Array.Empty<Color>(), Math.Max(0, rimColor?.Current ?? 0));
        Fill(parts.Roofs, car.Roofs.Select(GarageCustomPanel.PieceName).ToArray(), On<Roof_Loader>()?.Current ?? 0);
        Fill(parts.Spoilers, car.Spoilers.Select(GarageCustomPanel.PieceName).ToArray(), On<Spoiler_Loader>()?.Current ?? 0);
        var loaders = shown?.GetComponentsInChildren<Custume_Item_Loader>(includeInactive: true) ?? new List<Custume_Item_Loader>();
        for (int g = 0; g < parts.ItemGroups.Length; g++)
        {
            bool has = g < car.ItemGroups.Length;
            parts.ItemGroupTitles[g].Owner.SetActive(has);
            if (!has)
            {
                Fill(parts.ItemGroups[g], Array.Empty<string>(), 0);
                continue;
            }
            var group = car.ItemGroups[g];
            parts.ItemGroupTitles[g].Value = GarageCustomPanel.GroupTitle(group);
            Fill(parts.ItemGroups[g], group.Pieces.Select(GarageCustomPanel.PieceName).ToArray(),
                loaders.FirstOrDefault(l => l.itemName == group.Name)?.Current ?? 0);
        }
        Suspension?.Update_Slider();
        parts.HeightText.Value = GarageCustomPanel.HeightCaption(On<Suspension_Loader>()?.Current ?? 0f);
    }

    static void Fill(GarageCustomPanel.Choices choices, Color[] colors, int current)
    {
        for (int i = 0; i < choices.Buttons.Length; i++)
        {
            bool used = i < colors.Length;
            choices.Buttons[i].Owner.SetActive(used);
            if (!used) continue;
            // A clear neon is no neon: it shows as an empty dark disc.
            if (choices.Swatches[i] is { } swatch) swatch.Color = colors[i].A < 0.05f ? OffSwatch : colors[i].WithAlpha(1f);
            Mark(choices.Buttons[i].TargetGraphic as Image, i == current);
        }
    }

    static void Fill(GarageCustomPanel.Choices choices, string[] names, int current)
    {
        for (int i = 0; i < choices.Buttons.Length; i++)
        {
            bool used = i < names.Length;
            choices.Buttons[i].Owner.SetActive(used);
            if (!used) continue;
            if (choices.Labels[i] is { } label)
            {
                label.Value = names[i];
                label.Color = i == current ? UiKit.AccentBright : UiKit.TextColor;
            }
            Mark(choices.Buttons[i].TargetGraphic as Image, i == current);
        }
    }

    // The fitted choice wears an accent ring.
    static void Mark(Image? image, bool selected)
    {
        if (image == null) return;
        image.BorderWidth = selected ? 3f : 1.5f;
        image.BorderColor = selected ? UiKit.Accent : UiKit.PanelEdge;
    }

    void Look_At(CustomFamily family)
    {
        var car = Car();
        var shown = Stand.DisplayedCar;
        if (car == null || shown == null || shown.IsDestroyed || Camera == null) return;
        if (_standSpeed == null && StandSpeed != null)
        {
            _standSpeed = StandSpeed();
            SetStandSpeed?.Invoke(0f);
        }
        var t = shown.Transform;
        // From the side of the car the camera is on already, so it never swings round through the car.
        float side = Vector3.Dot(Camera.Transform.Position - t.Position, Vector3.Transform(Vector3.UnitX, t.Rotation)) >= 0f ? 1f : -1f;
        Camera.Frame(CustomView.For(family, car, t.Position, t.Rotation, side));
        Focused = family;
        _hold = CustomView.HoldSeconds;
    }

    /// <summary>The camera goes back to the panel's view and the stand turns again.</summary>
    void Release()
    {
        _hold = -1f;
        Focused = null;
        if (_standSpeed is { } speed) SetStandSpeed?.Invoke(speed);
        _standSpeed = null;
    }

    protected override void Update()
    {
        // Keys and pads step through the tabs: the tab that takes the focus opens its page.
        if (Parts != null && EventSystem.For(Runtime).Selected is Button focused)
        {
            int tab = Array.IndexOf(Parts.Tabs, focused);
            if (tab >= 0 && (CustomFamily)tab != Family) Open_Tab((CustomFamily)tab);
        }
        if (_hold < 0f) return;
        _hold -= Time.UnscaledDeltaTime;
        if (_hold > 0f) return;
        Release();
        if (Parts?.Root.ActiveInHierarchy == true) Camera?.Frame(CustomView.PanelPose);
    }

    protected override void OnDisable() => Release();
}
