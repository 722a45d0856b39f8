using Engine.Core;
using Raylib_cs;
using EngineTexture = Engine.UI.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, made on the window thread when a texture is first drawn. A copy is uploaded
/// again when the texture's Version changes (re-created when its size changed), dropped as soon as the texture is
/// released or destroyed, and dropped after <see cref="EvictAfterFrames"/> frames unused so forgotten textures do not
/// pin GPU memory (drawing it again uploads it again).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Frames a copy may go unused before it is dropped (about ten seconds at 60 fps).</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _drop = new();
    private readonly uint _white = Rlgl.GetTextureIdDefault();

    /// <summary>GPU copies held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Uploads done so far (first uploads, re-uploads and re-creations).</summary>
    public int UploadCount { get; private set; }

    /// <summary>
    /// The GL id to draw a texture with: raylib's 1×1 white for none or <see cref="EngineTexture.White"/>. False for a
    /// released texture (nothing should be drawn with it).
    /// </summary>
    public bool TryResolve(EngineTexture? texture, int frame, out uint id)
    {
        id = _white;
        if (texture is null || ReferenceEquals(texture, EngineTexture.White))
        {
            return true;
        }
        if (texture.IsReleased)
        {
            Drop(texture);
            return false;
        }
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Id = Upload(texture), Width = texture.Width, Height = texture.Height, Version = texture.Version };
            _entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            Refresh(texture, entry);
        }
        entry.LastUsedFrame = frame;
        id = entry.Id == 0 ? _white : entry.Id;
        return true;
    }

    /// <summary>Drops the copies of released textures and of textures unused for too long.</summary>
    public void Sweep(int frame)
    {
        foreach (var (texture, entry) in _entries)
        {
            if (texture.IsReleased || frame - entry.LastUsedFrame > EvictAfterFrames)
            {
                _drop.Add(texture);
            }
        }
        foreach (var texture in _drop)
        {
            Drop(texture);
        }
        _drop.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry.Id);
        }
        _entries.Clear();
    }

    private void Refresh(EngineTexture texture, Entry entry)
    {
        if (entry.Id != 0 && entry.Width == texture.Width && entry.Height == texture.Height)
        {
            UpdatePixels(texture, entry.Id);
        }
        else
        {
            Unload(entry.Id);
            entry.Id = Upload(texture);
            entry.Width = texture.Width;
            entry.Height = texture.Height;
        }
        entry.Version = texture.Version;
    }

    private unsafe uint Upload(EngineTexture texture)
    {
        UploadCount++;
        uint id;
        fixed (byte* pixels = texture.Pixels)
        {
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id == 0)
        {
            EngineConsole.LogWarning($"[Renderer] texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded; drawing it white");
            return 0;
        }
        var handle = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // UI quads are scaled freely: smooth sampling, and no wrap-around bleeding at the edges.
        Rl.SetTextureFilter(handle, TextureFilter.Bilinear);
        Rl.SetTextureWrap(handle, TextureWrap.Clamp);
        return id;
    }

    private unsafe void UpdatePixels(EngineTexture texture, uint id)
    {
        UploadCount++;
        fixed (byte* pixels = texture.Pixels)
        {
            Rlgl.UpdateTexture(id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
        }
    }

    private void Drop(EngineTexture texture)
    {
        if (_entries.Remove(texture, out var entry))
        {
            Unload(entry.Id);
        }
    }

    private void Unload(uint id)
    {
        if (id != 0 && id != _white)
        {
            Rlgl.UnloadTexture(id);
        }
    }

    private sealed class Entry
    {
        public uint Id { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public int Version { get; set; }

        public int LastUsedFrame { get; set; }
    }
}
