namespace Engine.Assets;

/// <summary>A raw file's bytes and where they were read from.</summary>
internal sealed record RawFileData(byte[] Bytes, string Path);
