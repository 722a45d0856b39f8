using System.Text.Json;
using Engine.Core;

namespace Engine.Templates;

/// <summary>Applies one serialised field of a document to a component; throws <see cref="TemplateFieldException"/> on a bad value.</summary>
public delegate void FieldSetter(Component component, JsonElement value, TemplateContext context);
