namespace Engine.Templates;

/// <summary>A field value in a document that cannot be used; the loader logs it and goes on.</summary>
public sealed class TemplateFieldException : Exception
{
    public TemplateFieldException(string message)
        : base(message)
    {
    }

    public TemplateFieldException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
