namespace Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// The first active object with this name among the loaded scenes; a "/"-separated path names an active
    /// object by its path from an active object of the first name ("/" in front: from a root).
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!name.Contains('/'))
        {
            return SceneManager.AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == name);
        }
        var rootsOnly = name.StartsWith('/');
        var parts = name.Trim('/').Split('/');
        var candidates = rootsOnly
            ? SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).Where(o => o.ActiveInHierarchy)
            : SceneManager.AllObjects(includeInactive: false);
        foreach (var start in candidates)
        {
            if (start.Name != parts[0])
            {
                continue;
            }
            var found = start.Transform.FindPath(parts.AsSpan(1), activeOnly: true);
            if (found is not null)
            {
                return found.SceneObject;
            }
        }
        return null;
    }
}
