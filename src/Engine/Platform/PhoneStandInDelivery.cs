namespace Engine.Platform;

/// <summary>A message the stand-in handed to the scene: the frame, the method, the payload and how many components took it.</summary>
public sealed record PhoneStandInDelivery(int Frame, string Method, string Payload, int Reached);
