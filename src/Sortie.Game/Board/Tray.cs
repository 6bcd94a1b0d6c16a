using System.Collections;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Routines;

namespace Quarn;

/// <summary>One cell of the board: a stack of soldiers in fixed places, bottom first.</summary>
public sealed class Tray : Component
{
    private const float IndicatorHeight = 0.01f;
    private const float AttackInterval = 0.3f;

    public Transform meshHolder = null!;
    public Transform soldiersHolder = null!;
    public Transform positionIndicatorsHolder = null!;
    public MeshRenderer flagMeshrenderer = null!;
    public SkinnedMeshRenderer[] meshRenderers = [];
    public List<Soldier> soldiers = [];
    public List<Vector3> soldierPositions = [];
    public List<Soldier> selectedSoldiers = [];
    public bool isFull;
    public bool isCompleted;
    public int rowIndex;

    /// <summary>Takes the tray's parts from its four children, records its row and lays out its places.</summary>
    public void Init(int rowIndex)
    {
        if (Transform.ChildCount < 4)
        {
            throw new InvalidOperationException($"The tray '{Name}' needs four children (mesh holder, soldiers holder, indicator holder, flag); it has {Transform.ChildCount}.");
        }

        meshHolder = Transform.GetChild(0);
        soldiersHolder = Transform.GetChild(1);
        positionIndicatorsHolder = Transform.GetChild(2);
        flagMeshrenderer = Transform.GetChild(3).SceneObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"The flag of the tray '{Name}' (its fourth child) has no mesh renderer.");
        if (soldiersHolder.ChildCount == 0)
        {
            throw new InvalidOperationException($"The tray '{Name}' has no places: its soldiers holder has no placeholder children.");
        }

        this.rowIndex = rowIndex;
        SwitchFlag(false);
        SetSoldierPositions();
    }

    public void SetSoldierPositions()
    {
        var indicator = Game.properties.trayPositionIndicator;
        for (var i = 0; i < soldiersHolder.ChildCount; i++)
        {
            var place = soldiersHolder.GetChild(i).LocalPosition;
            soldierPositions.Add(place);

            // The marker is only a hint on the tray's floor; a record without one leaves the floor bare.
            if (indicator is not null)
            {
                var marker = World.Instantiate(indicator, positionIndicatorsHolder);
                marker.Transform.LocalPosition = new Vector3(place.X, IndicatorHeight, place.Z);
            }
        }

        // A full tray's worth of room from the start, so the first soldiers dealt in do not grow the list.
        soldiers.EnsureCapacity(soldierPositions.Count);
        ClearSoldiers();
    }

    /// <summary>Removes the placeholders: they only mark where the places are.</summary>
    public void ClearSoldiers()
    {
        for (var i = 0; i < soldiersHolder.ChildCount; i++)
        {
            World.Destroy(soldiersHolder.GetChild(i).SceneObject);
        }
    }

    public void SwitchFlag(bool active)
    {
        if (active)
        {
            flagMeshrenderer.Material = Game.properties.soldierMaterials[soldiers[0].index];
        }

        flagMeshrenderer.SceneObject.SetActive(active);
    }

    /// <summary>Lifts the run of same-coloured soldiers on top, the top one first.</summary>
    public void Select()
    {
        selectedSoldiers.Clear();
        for (var i = soldiers.Count - 1; i >= 0; i--)
        {
            var soldier = soldiers[i];
            if (selectedSoldiers.Count > 0 && soldier.index != selectedSoldiers[0].index)
            {
                break;
            }

            selectedSoldiers.Add(soldier);
        }

        foreach (var soldier in selectedSoldiers)
        {
            soldier.Selected();
        }
    }

    public void Unselect()
    {
        foreach (var soldier in selectedSoldiers)
        {
            soldier.UnSelected();
        }

        selectedSoldiers.Clear();
    }

    public void CheckFull()
    {
        if (soldiers.Count != soldierPositions.Count)
        {
            SwitchReady(false);
            return;
        }

        isFull = true;
        CheckCompleted();
    }

    public void CheckCompleted()
    {
        var colour = soldiers[0].index;
        foreach (var soldier in soldiers)
        {
            if (soldier.index != colour)
            {
                return;
            }
        }

        isCompleted = true;
        MenuManager.PanelGame?.SwitchAttackButton(true);
        SwitchReady(true);
        SwitchFlag(true);
    }

    public void SwitchReady(bool ready)
    {
        foreach (var soldier in soldiers)
        {
            soldier.SwitchReady(ready);
        }
    }

    public void SetNotFull()
    {
        isFull = false;
        isCompleted = false;
        SwitchFlag(false);
    }

    /// <summary>Makes a soldier of the colour on the next free place; it drops in with its deal jump.</summary>
    public Soldier SpawnNewSoldier(int soldierIndex)
    {
        RequireFreePlace();
        var materials = Game.properties.soldierMaterials;
        if (soldierIndex < 0 || soldierIndex >= materials.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(soldierIndex), soldierIndex, $"A soldier colour is from 0 to {materials.Length - 1}: the tuning record has {materials.Length} soldier materials.");
        }

        var template = Game.properties.soldierPrefab
            ?? throw new InvalidOperationException("The tuning record names no soldier template (soldierPrefab).");
        var obj = World.Instantiate(template, soldiersHolder);
        var soldier = obj.GetComponent<Soldier>();
        if (soldier is null)
        {
            World.Destroy(obj);
            throw new InvalidOperationException($"The soldier template '{template.Name}' has no Soldier component on its root.");
        }

        obj.Transform.LocalPosition = soldierPositions[soldiers.Count];
        soldier.Init(soldierIndex);
        soldiers.Add(soldier);
        soldier.DealAnimation();
        CheckFull();
        return soldier;
    }

    /// <summary>Takes a soldier from another tray onto the next free place; it jumps there after <paramref name="delay"/> seconds.</summary>
    public void GetNewSoldier(Soldier soldier, float delay)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        RequireFreePlace();
        soldier.Transform.SetParent(soldiersHolder, keepWorldPosition: true);
        soldier.JumpToPosition(soldierPositions[soldiers.Count], delay);
        soldiers.Add(soldier);
        CheckFull();
    }

    public void RemoveSoldier(Soldier soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);

        // It hangs under the level while it is between trays.
        soldier.Transform.SetParent(Level.current?.Transform, keepWorldPosition: true);
        soldiers.Remove(soldier);
        isFull = false;
        isCompleted = false;
        SwitchFlag(false);

        // A soldier that has left must not be lowered by a later Unselect.
        selectedSoldiers.Remove(soldier);
    }

    public void AttackSoldiers(float delay) => StartRoutine(AttackSoldiersenum(delay));

    /// <summary>
    /// Empties the tray at once, then sends its old soldiers out bottom first, one every 0.3 seconds
    /// after <paramref name="delay"/>. Until its turn a soldier still stands where it was.
    /// </summary>
    public IEnumerator AttackSoldiersenum(float delay)
    {
        var leaving = soldiers.ToArray();
        var generations = new int[leaving.Length];
        for (var i = 0; i < leaving.Length; i++)
        {
            generations[i] = leaving[i].SceneObject.Generation;
        }

        isFull = false;
        isCompleted = false;
        SwitchFlag(false);
        soldiers.Clear();

        yield return Wait.Seconds(delay);
        for (var i = 0; i < leaving.Length; i++)
        {
            // One that has gone meanwhile (and perhaps come back as another soldier) is not sent.
            var soldier = leaving[i];
            if (!soldier.IsDestroyed && soldier.SceneObject.Generation == generations[i])
            {
                soldier.Attack();
            }

            yield return Wait.Seconds(AttackInterval);
        }
    }

    private void RequireFreePlace()
    {
        if (soldiers.Count >= soldierPositions.Count)
        {
            throw new InvalidOperationException($"The tray '{Name}' has no free place: it holds {soldiers.Count} soldiers on {soldierPositions.Count} places.");
        }
    }
}
