using Engine.Core;

/// <summary>
/// A list of cells that a scene hands over (its serialised <see cref="_spawned"/>): spawn gives the first inactive
/// cell, recovering moves a cell under the pool's parent and switches it off. It creates no cells itself. Main thread.
/// </summary>
public class UtilPool : Behaviour
{
    /// <summary>The template given to <see cref="Init"/>; nothing instantiates it.</summary>
    public SceneObject? cellTemplate;

    public int preloadAmount;

    /// <summary>The cells the pool manages; only a scene fills it.</summary>
    public List<SceneObject> _spawned = new();

    /// <summary>Keeps the template and the amount; creates no cells.</summary>
    public void Init(SceneObject? template, int amount)
    {
        cellTemplate = template;
        preloadAmount = amount;
    }

    /// <summary>The first live cell whose own active flag is off, or none; it is neither activated nor created.</summary>
    public SceneObject? Spawn()
    {
        foreach (var cell in _spawned)
        {
            if (cell.IsAlive() && !cell.ActiveSelf)
            {
                return cell;
            }
        }
        return null;
    }

    /// <summary>When the cell is one of the pool's: moves it under the pool's parent and switches it off. None does nothing.</summary>
    public void RecoverSpawn(SceneObject? cell)
    {
        if (!cell.IsAlive() || !_spawned.Contains(cell))
        {
            return;
        }
        Recover(cell);
    }

    /// <summary>Moves every live cell, in order, under the pool's parent and switches it off.</summary>
    public void RecoverAllSpawn()
    {
        foreach (var cell in _spawned)
        {
            if (cell.IsAlive())
            {
                Recover(cell);
            }
        }
    }

    /// <summary>Destroys every cell's object at the end of the frame and empties the list.</summary>
    public void Destroy()
    {
        foreach (var cell in _spawned)
        {
            Destroy(cell);
        }
        _spawned.Clear();
    }

    private void Recover(SceneObject cell)
    {
        cell.Transform.SetParent(Transform.Parent);
        cell.SetActive(false);
    }
}
