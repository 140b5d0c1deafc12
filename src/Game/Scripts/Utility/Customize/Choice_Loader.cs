using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The pattern of the part loaders on a car: the stored choice of car <see cref="carID"/> is shown when the car is
/// made and stored back when it starts; selecting shows a new choice and stores it.
/// </summary>
public abstract class Choice_Loader : Choice_Loader_Base
{
    /// <summary>The choice on show.</summary>
    public int Current { get; private set; }

    /// <summary>The key's text after the car's number ("Neon", "Ring", an item group's name).</summary>
    protected abstract string Part { get; }

    /// <summary>How many alternatives the car has.</summary>
    public abstract int Count { get; }

    /// <summary>Shows alternative <paramref name="id"/>, a valid index.</summary>
    protected abstract void Show(int id);

    public string Key => Customize_Rules.Key(carID, Part);

    bool Owned => Customize_Rules.Is_Owned(carID);

    // Shown as soon as the car is made, so the stand never shows the default for a frame before the start.
    protected override void Awake() => Apply(Owned ? SecureStashbook.GetInt(Key) : 0);

    protected override void Start()
    {
        if (Owned) Select(SecureStashbook.GetInt(Key));
        else Apply(0);
    }

    /// <summary>Shows and stores choice <paramref name="id"/>; false, and nothing changed, for a locked car.</summary>
    protected bool Select(int id)
    {
        if (!Owned) return false;
        // What is stored is what is shown: a choice the car has no piece for is stored as the default it shows.
        SecureStashbook.SetInt(Key, Apply(id));
        return true;
    }

    int Apply(int id)
    {
        id = Customize_Rules.Valid(id, Count);
        Current = id;
        if (Count > 0) Show(id);
        return id;
    }

    /// <summary>Shows entry <paramref name="id"/> of <paramref name="pieces"/> and hides the rest.</summary>
    protected static void Show_Only(SceneObject?[] pieces, int id)
    {
        for (int i = 0; i < pieces.Length; i++) pieces[i]?.SetActive(i == id);
    }
}
