using Engine.Core;

public static partial class CommonUtils
{
    /// <summary>The text before the last "/"; without one, before the last "\"; without either, the path itself.</summary>
    public static string? GetDirectoryPath(string? path)
    {
        if (path is null)
        {
            return null;
        }
        var slash = path.LastIndexOf('/');
        if (slash < 0)
        {
            slash = path.LastIndexOf('\\');
        }
        return slash < 0 ? path : path[..slash];
    }

    /// <summary>
    /// The part after the last separator ("\" counts as "/"), cut before its last "." unless
    /// <paramref name="withPostfix"/>. A path without a separator: an error line and none.
    /// </summary>
    public static string? GetFileName(string? path, bool withPostfix = false)
    {
        var normal = path?.Replace('\\', '/');
        var slash = normal?.LastIndexOf('/') ?? -1;
        if (slash < 0)
        {
            EngineConsole.LogError(path + " is not a file path");
            return null;
        }
        var name = normal![(slash + 1)..];
        var dot = name.LastIndexOf('.');
        return withPostfix || dot < 0 ? name : name[..dot];
    }

    public static bool IsFileExist(string? assetFile) => File.Exists(assetFile);

    /// <summary>Creates the folder and its parents when it does not exist; none or empty does nothing.</summary>
    public static void CreateDirectory(string? path)
    {
        if (!string.IsNullOrEmpty(path) && !Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    /// <summary>Creates the folder of the file path (<see cref="GetDirectoryPath"/>).</summary>
    public static void CreateDirByFilePath(string? path) => CreateDirectory(GetDirectoryPath(path));

    /// <summary>Deletes the folder with everything in it when it exists.</summary>
    public static void DeleteDirectory(string? path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>
    /// The subfolders of <see cref="GetDirectoryPath"/> of the argument: the folder itself only when it ends with a
    /// separator. None or empty: no folders.
    /// </summary>
    public static string[] GetSubfolders(string? dir) =>
        string.IsNullOrEmpty(dir) ? [] : Directory.GetDirectories(GetDirectoryPath(dir)!);

    /// <summary><see cref="CopyAll"/> on the two folders; none or empty for either does nothing.</summary>
    public static void CopyFolder(string? sourceDirectory, string? targetDirectory)
    {
        if (string.IsNullOrEmpty(sourceDirectory) || string.IsNullOrEmpty(targetDirectory))
        {
            return;
        }
        CopyAll(new DirectoryInfo(sourceDirectory), new DirectoryInfo(targetDirectory));
    }

    /// <summary>Creates the target and copies every file (overwriting), then every subfolder the same way.</summary>
    public static void CopyAll(DirectoryInfo source, DirectoryInfo target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        Directory.CreateDirectory(target.FullName);
        foreach (var file in source.GetFiles())
        {
            file.CopyTo(Path.Combine(target.FullName, file.Name), overwrite: true);
        }
        foreach (var sub in source.GetDirectories())
        {
            CopyAll(sub, target.CreateSubdirectory(sub.Name));
        }
    }

    /// <summary>Appends the elements in order to <paramref name="list"/> (a new one when none) and returns it; no array appends nothing.</summary>
    public static List<T> Arr2List<T>(T[]? arrObj, List<T>? list = null)
    {
        list ??= new List<T>(arrObj?.Length ?? 0);
        if (arrObj is not null)
        {
            list.AddRange(arrObj);
        }
        return list;
    }

    /// <summary>A new list with the same elements in order; none for none.</summary>
    public static List<T>? CloneList<T>(List<T>? list) => list is null ? null : new List<T>(list);

    /// <summary>The names from the topmost ancestor down to the node, joined by "/". Main thread.</summary>
    public static string GetTransformPath(Transform trans) => GetTransformPathRelativeRoot(trans, null);

    /// <summary>As <see cref="GetTransformPath"/>, starting below <paramref name="root"/>; the full path when it is none or no ancestor.</summary>
    public static string GetTransformPathRelativeRoot(Transform trans, Transform? root)
    {
        ArgumentNullException.ThrowIfNull(trans);
        var names = new List<string>();
        var stop = root.IsAlive() && trans.IsChildOf(root) ? root : null;
        for (var node = trans; node is not null && !ReferenceEquals(node, stop); node = node.Parent)
        {
            names.Add(node.SceneObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
