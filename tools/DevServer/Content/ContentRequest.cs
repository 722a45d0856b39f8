namespace DevServer.Content;

/// <summary>One request the content server received: its path (as sent, percent-decoded), its query and what it got.</summary>
public sealed record ContentRequest(string Path, string Query, ContentFault Fault, int StatusCode);
