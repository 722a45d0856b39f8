/// <summary>Marks an object that announces its own disposal through <see cref="IOnDisposedExtension.OnDisposed"/>.</summary>
public interface IOnDisposed
{
}
