/*
 * Exercises the editor's level model on its own, with no scene and no frames. One test pushes
 * fifty seeded random edits through undo and redo, comparing the level's JSON at every step; the
 * others check how path edits treat the curve and the finish, and where a hazard goes when no
 * pointer says so. The undo test relies on RandomEdit adding exactly one history entry per call.
 */
using System.Numerics;
using Zarvine.Game.Editor;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelEditModelTests
{
    static LevelData Level30() => LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), 30)));

    /// <summary>One of each kind of edit the editor makes, drawn by a seeded sequence over level 30.</summary>
    static void RandomEdit(LevelEditModel m, Random rng)
    {
        // Read on every call, because earlier edits may have changed the road's length.
        float length = m.Geometry().Length;
        // Draws 0 to 14. Cases 6 to 8 share one body, so changes to a hazard come up three times
        // as often as a single case, and 14 falls to the drag in default.
        switch (rng.Next(15))
        {
            case 0: m.MovePoint(rng.Next(m.Level.path.Count), new Vector3(rng.Next(-20, 20), rng.Next(0, 3), rng.Next(0, 200))); break;
            case 1: m.AppendPoint(m.Geometry().PointAt(length) + new Vector3(rng.Next(-5, 5), 0, 12)); break;
            case 2: m.InsertPoint(length * (float)rng.NextDouble()); break;
            // Anchors are at 0, 3, 6 and so on, one more than there are segments: four segments
            // give 0 to 12. A refused deletion records nothing, so raising the road stands in for
            // it and the call still makes one edit.
            case 3: if (!m.DeletePoint(3 * rng.Next(m.Segments + 1))) m.RaiseRoad(0.5f); break;
            case 4: m.RaiseRoad(rng.Next(2) == 0 ? 0.25f : -0.25f); break;
            case 5: m.AddHazard(LevelEditModel.HazardKinds[rng.Next(LevelEditModel.HazardKinds.Length)], length * (float)rng.NextDouble()); break;
            case 6:
            case 7:
            case 8:
                if (m.Level.rotators.Count + m.Level.enemies.Count == 0) m.AddHazard(LevelEditModel.FanKind, 20);
                // With one list empty the other must be chosen; with both filled it is an even
                // draw. The index below is thus drawn from a list that has entries.
                bool fan = m.Level.enemies.Count == 0 || (m.Level.rotators.Count > 0 && rng.Next(2) == 0);
                m.Selection = fan ? new EditorSelection(SelectionKind.Rotator, rng.Next(m.Level.rotators.Count)) : new EditorSelection(SelectionKind.Enemy, rng.Next(m.Level.enemies.Count));
                switch (rng.Next(6))
                {
                    case 0: m.ChangeSize(1); break;
                    case 1: m.ChangeSpeed(-1); break;
                    case 2: m.ChangePhase(1); break;
                    case 3: m.FlipDirection(); break;
                    case 4: m.CycleHazardKind(); break;
                    // MoveHazardEdit only prepares the edit; Do applies it and records it.
                    default: m.Do(m.MoveHazardEdit(m.Selection, length * (float)rng.NextDouble())!); break;
                }
                break;
            case 9: m.AddDecoration("tree", new Vector3(rng.Next(-30, 30), 0, rng.Next(0, 200))); break;
            case 10:
                // With no decoration to move, one is added instead, so the call still records an
                // edit.
                if (m.Level.decorations.Count == 0) goto case 9;
                m.Do(m.MoveDecorationEdit(rng.Next(m.Level.decorations.Count), new Vector3(rng.Next(-30, 30), 0, rng.Next(200))));
                break;
            case 11:
                if (m.Level.decorations.Count == 0) goto case 9;
                m.Selection = new EditorSelection(SelectionKind.Decoration, rng.Next(m.Level.decorations.Count));
                m.DeleteSelected();
                break;
            case 12: m.SetTheme(rng.Next(8)); break;
            case 13: m.SetRoadWidth(2.5f + rng.Next(4) * 0.5f); break;
            default:
                // A drag: several previews, one edit.
                for (int i = 0; i < 4; i++) m.Preview(() => m.MovePointEdit(0, new Vector3(i, 0, 0)));
                // Makes the four previews one history entry. Without it the undo count would not
                // rise.
                m.CommitPreview();
                break;
        }
    }

    [Fact]
    public void UndoTakesEachOfFiftyEditsBackToTheLevelBeforeItAndRedoReplaysThem()
    {
        var m = new LevelEditModel(Level30());
        // A fixed seed repeats the same edits on each run, so a failure can be reproduced.
        var rng = new Random(28);
        // Entry i holds the level after i edits, from 0 for the untouched level to 50. Undoing
        // edit i must give entry i - 1, and redoing it entry i.
        var states = new List<string> { m.Level.ToJson() };
        for (int i = 0; i < 50; i++)
        {
            int before = m.UndoCount;
            RandomEdit(m, rng);
            Assert.Equal(before + 1, m.UndoCount);
            states.Add(m.Level.ToJson());
        }
        for (int i = 50; i > 0; i--)
        {
            Assert.True(m.Undo());
            Assert.Equal(states[i - 1], m.Level.ToJson());
        }
        Assert.False(m.Undo());
        for (int i = 1; i <= 50; i++)
        {
            Assert.True(m.Redo());
            Assert.Equal(states[i], m.Level.ToJson());
        }
        Assert.False(m.Redo());
        // A new edit after an undo forgets the undone one.
        m.Undo();
        // The undo above leaves one edit that could be redone; this new one has to discard it.
        m.RaiseRoad(1);
        Assert.False(m.CanRedo);
    }

    [Fact]
    public void PathEditsKeepTheCurveAndTheFinishInPlace()
    {
        var m = new LevelEditModel(LevelEditModel.Blank());
        // The stretch of road behind the finish, 90 - 84 = 6 m on the blank level. Appending a
        // point must keep it.
        float length = m.Geometry().Length, gap = length - m.Level.finishAt;
        var mid = m.Geometry().PointAt(37);
        m.InsertPoint(37);
        // Four segments of three points each, plus the first anchor: 4 × 3 + 1 = 13.
        Assert.Equal(13, m.Level.path.Count);
        Assert.Equal(length, m.Geometry().Length, 2);
        Assert.True(Vector3.Distance(mid, m.Geometry().PointAt(37)) < 0.05f);
        // An anchor drags its two controls with it.
        var c = m.Level.path[4];
        m.MovePoint(3, new Vector3(5, 0, 30));
        // Point 4 is the control after anchor 3. The anchor moved 5 in x only, so the control does
        // too. c still holds the old values because the move puts a new array in the path.
        Assert.Equal(new[] { c[0] + 5, c[1], c[2] }, m.Level.path[4]);
        m.AppendPoint(new Vector3(5, 0, 120));
        Assert.Equal(m.Geometry().Length - gap, m.Level.finishAt, 2);
        Assert.True(m.DeletePoint(m.Level.path.Count - 1));
        // Index 1 is a control, not an anchor, so it cannot be deleted by itself.
        Assert.False(m.DeletePoint(1));
        while (m.Segments > 1) m.DeletePoint(3);
        // One segment is the least a road can have, so even an end anchor is refused now.
        Assert.False(m.DeletePoint(0));
        m.Level.Validate();
    }

    [Fact]
    public void AHazardAddedWithoutAPointerGoesWhereAskedClearOfTheStartTheFinishAndTheOthers()
    {
        // The blank level: a straight 90 m road, its finish at 84 m.
        var m = new LevelEditModel(LevelEditModel.Blank());
        // The last spot offered: 84 - 2 = 82 m. A wish for 200 is held to it, and no wish at all
        // gives 82 / 3, about 27.3 m.
        float end = m.Level.finishAt - 2;
        foreach (var (wanted, expected) in new (float?, float)[]
        {
            (40, 40), (0, LevelEditModel.StartClear), (3, LevelEditModel.StartClear), (200, end),
            // No road in view and no hazard yet: a third of the way in.
            (null, end / 3),
        })
            Assert.Equal(expected, m.HazardSpot(wanted), 3);

        m.AddHazard(LevelEditModel.FanKind, 40);
        m.AddHazard("Movement1", 44);
        // Onto one already there: moved on past both; with nothing in view, after the last one.
        Assert.Equal(48, m.HazardSpot(41), 3);
        // Two gaps past the last hazard at 44 m, not one.
        Assert.Equal(44 + 2 * LevelEditModel.HazardGap, m.HazardSpot(null), 3);
        // No room before the finish: it stays where it was asked.
        m.AddHazard(LevelEditModel.FanKind, end);
        // The spot at 82 m is taken and moving on from 81 would pass that limit, so 81 comes back
        // unchanged.
        Assert.Equal(end - 1, m.HazardSpot(end - 1), 3);
    }
}
