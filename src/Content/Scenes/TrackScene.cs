using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Scenes;

/// <summary>A track scene: the built track, the scene's light and sky, the race with its camera views, and the HUD.</summary>
public static class TrackScene
{
    public static BuiltTrack Build(Scene scene, TrackDefinition def)
    {
        var track = TrackBuilder.Build(scene, def);
        ApplyAtmosphere(scene.Runtime.Rendering, track);
        RaceHud.Build(scene, EquipRace(scene, track));
        return track;
    }

    /// <summary>The race on the track's checkpoints, path and grid: the player's car and five computer cars.</summary>
    static Race_Manager EquipRace(Scene scene, BuiltTrack track)
    {
        var def = track.Definition;
        // The views wait behind and above the back of the grid until the player's car is made.
        var back = track.Path.At(track.StartDistance - TrackBuilder.PoleGap - def.GridSlots * TrackBuilder.SlotSpacing - 10f);
        var field = CarCatalogue.ComputerCars().Take(Math.Min(5, track.GridSlots.Count - 1)).ToArray();
        return Race_Setup.Equip(scene, new Race_Track
        {
            Checkpoints = track.CheckpointRoot,
            Path = track.PathRoot,
            Grid = track.GridSlots.Select(s => s.Transform).ToArray(),
            PlayerCars = CarCatalogue.PlayerTemplates(),
            RacerCars = field.Select(c => c.Template).ToArray(),
            RacerNames = field.Select(c => c.DriverName).ToArray(),
            LevelID = track.Definition.Index,
            TrackName = track.Definition.Title,
            TotalLaps = track.Definition.Laps,
            ViewsAt = back.Position + back.Up * 4.5f + back.Right * 2f,
            SpeedZones = track.SpeedZones.SelectMany(z => z.Volumes.Select(v => new Race_SpeedZone(v, z.PlayerSpeed, z.RacerSpeed, z.Zone))).ToArray(),
            WrongWayGates = track.WrongWayRoot,
            GroundLayers = track.SurfaceLayers,
            Breakables = track.Breakables.Select(b => new Race_Breakable(b.Trigger, b.Pieces)).ToArray(),
        });
    }

    /// <summary>Sky, fog, ambient light and shadows from the track's palette; fog matches the horizon so the world fades into it.</summary>
    static void ApplyAtmosphere(RenderSettings settings, BuiltTrack track)
    {
        var p = track.Palette;
        settings.FogEnabled = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = p.Fog;
        settings.FogStart = p.FogStart;
        settings.FogEnd = p.FogEnd;
        settings.SkyEnabled = true;
        settings.SkyZenithColor = p.SkyZenith;
        settings.SkyHorizonColor = p.SkyHorizon;
        settings.SkyGroundColor = p.Hills * 0.8f;
        settings.SunGlowColor = p.Sun;
        settings.AmbientColor = p.Ambient;
        settings.AmbientGroundColor = p.AmbientGround;
        settings.Sun = track.Sun;
        settings.ShadowDistance = 90f;
        settings.ShadowStrength = 0.8f;
    }
}
