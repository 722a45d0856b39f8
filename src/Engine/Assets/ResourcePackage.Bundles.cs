/*
 * Opens the bundle of a slot, either at once with LoadBundleSync, which throws on failure, or
 * through LoadBundleAsync, which returns an error text. Both read plain files with the zip loader
 * and leave encrypted ones to the decryption service, then pass bundle and stream to the slot's
 * Accept. Only the asynchronous path can download a missing file, and its callers share one
 * running load through the slot's Loading task.
 */
using Engine.Core;

namespace Engine.Assets;

public sealed partial class ResourcePackage
{
    /// <summary>Loads a bundle now (main thread); throws with the cause when it cannot.</summary>
    private void LoadBundleSync(BundleSlot slot)
    {
        if (slot.IsLoaded)
        {
            return;
        }
        var file = slot.File;
        // A synchronous load cannot wait for a download, so a file that is not local is an error
        // here.
        var path = LocalPathOf(file) ?? throw new InvalidOperationException(NotDownloaded(file));
        AssetBundle? bundle;
        Stream? stream;
        if (file.Encrypted)
        {
            var decryption = RequireDecryption(file);
            // Fills in the zip loader only if none is set, before the decryption service is
            // called; a loader already installed is kept.
            AssetBundle.Loader ??= ZipAssetBundleLoader.Instance;
            bundle = decryption.LoadAssetBundle(InfoOf(file, path), out stream);
        }
        else
        {
            stream = File.OpenRead(path);
            bundle = ZipAssetBundleLoader.Instance.LoadFromStream(stream, 0);
        }
        if (bundle is null)
        {
            // The slot never received this stream, so it has to be closed here.
            stream?.Dispose();
            throw new InvalidDataException($"bundle {file.Name} could not be read{(file.Encrypted ? " through the decryption service" : string.Empty)}");
        }
        slot.Accept(bundle, stream);
    }

    /// <summary>Loads a bundle, or joins the load in flight; the error text, empty on success. Resumes on the main thread.</summary>
    private async Task<string> LoadBundleAsync(BundleSlot slot, MainThreadHop hop)
    {
        if (slot.IsLoaded)
        {
            return string.Empty;
        }
        // No await separates this check from the assignment, so later calls on the main thread
        // find the running task and join it.
        if (slot.Loading is not { } loading)
        {
            loading = slot.Loading = LoadBundleCore(slot, hop);
        }
        var error = await Worker.Resume(hop, loading);
        // Each waiter gets here, and the first clears the field so that a later call can retry
        // after a failure. The comparison keeps a slower waiter from clearing a newer load.
        if (slot.Loading == loading)
        {
            slot.Loading = null;
        }
        return error;
    }

    private async Task<string> LoadBundleCore(BundleSlot slot, MainThreadHop hop)
    {
        var file = slot.File;
        // Not null only while this method owns the stream; the finally block closes it on each
        // early return or exception.
        Stream? stream = null;
        try
        {
            var path = LocalPathOf(file) ?? await DownloadForLoad(file, hop);
            // The package may have been destroyed during the await above, so this is checked again
            // after each long wait.
            if (IsDestroyed)
            {
                return $"package {PackageName} was destroyed";
            }
            AssetBundleCreateRequest? request;
            if (file.Encrypted)
            {
                var decryption = RequireDecryption(file);
                AssetBundle.Loader ??= ZipAssetBundleLoader.Instance;
                request = decryption.LoadAssetBundleAsync(InfoOf(file, path), out stream);
            }
            else
            {
                stream = await Worker.Run(hop, () => (Stream)File.OpenRead(path));
                request = ZipAssetBundleLoader.Instance.LoadFromStreamAsync(stream, 0);
            }
            if (request is null)
            {
                return $"bundle {file.Name}: the decryption service could not start the load";
            }
            var bundle = await Worker.Resume(hop, WhenDone(request));
            if (bundle is null)
            {
                return $"bundle {file.Name} could not be read{(file.Encrypted ? " through the decryption service" : string.Empty)}";
            }
            if (IsDestroyed)
            {
                // The slot has not taken the bundle yet, so nothing else would unload it.
                bundle.Unload();
                return $"package {PackageName} was destroyed";
            }
            slot.Accept(bundle, stream);
            // From here the slot owns the stream (or has closed it).
            stream = null;
            // Accept can leave the slot unloaded, so success is read from the slot and not
            // assumed.
            return slot.IsLoaded ? string.Empty : $"bundle {file.Name} was released while it loaded";
        }
        catch (Exception e)
        {
            // A message that already starts with the file name, such as "name: cause", is passed
            // on as it is; others get the bundle's name in front.
            return e.Message.StartsWith(file.Name, StringComparison.Ordinal) ? e.Message : $"bundle {file.Name}: {e.Message}";
        }
        finally
        {
            stream?.Dispose();
        }
    }

    /// <summary>
    /// The exception reaches the caller of a synchronous load, while LoadBundleCore turns it into
    /// its error text.
    /// </summary>
    private IDecryptionServices RequireDecryption(ManifestFile file) =>
        _decryption ?? throw new InvalidOperationException(
            $"bundle {file.Name} is marked encrypted, but package {PackageName} was initialised without a decryption service");

    // No CRC: the manifest's CRC is of the stored (layered) file, and every file was checked against its SHA-256 when it came in.
    private static DecryptFileInfo InfoOf(ManifestFile file, string path) =>
        new() { BundleName = file.Name, FileLoadPath = path, FileLoadCRC = 0 };

    private static Task<AssetBundle?> WhenDone(AssetBundleCreateRequest request)
    {
        // Continuations run where the request completes (the main thread), so no frame is lost waiting for it.
        var done = new TaskCompletionSource<AssetBundle?>();
        // A failed load arrives as a null bundle, not as an exception, so callers must test the
        // result.
        request.Completed += r => done.TrySetResult(r.AssetBundle);
        return done.Task;
    }
}
