/*
 * Finds which object should receive a pointer event and delivers it to that object's components.
 * CanHandle and GetEventHandler only query, the second by climbing the parent chain;
 * ExecuteHierarchy joins that search to Execute, which delivers to a single object. Handles picks
 * components by enabled state and interface, and Invoke makes the matching cast and call, so their
 * two switches must agree. Execute borrows its working list from a static stack, which lets a
 * handler send further events from inside its callback.
 */
using Engine.Core;

namespace Engine.UI;

public static partial class EventSystem
{
    /// <summary>
    /// Spare lists, empty while they wait here. A nested Execute finds the outer call's list
    /// already popped and takes or creates another, so the two never share one. The stack has no
    /// lock and relies on main-thread use.
    /// </summary>
    private static readonly Stack<List<Component>> _handlerLists = new();

    /// <summary>
    /// Sends an event to every enabled component of <paramref name="target"/> that handles it, at once. A handler that
    /// throws is logged and the others still run. True when at least one component handled it.
    /// </summary>
    public static bool Execute(SceneObject? target, PointerEventData eventData, PointerEventKind kind)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        EngineThread.AssertMain("EventSystem.Execute");
        // A null target is an ordinary case: a release passes the pressed object, which is null
        // when the press found no handler.
        if (!target.IsAlive())
        {
            return false;
        }
        var handlers = _handlerLists.Count > 0 ? _handlerLists.Pop() : new List<Component>();
        try
        {
            // Handlers are gathered before any of them runs, so a callback that adds or removes
            // components cannot disturb this enumeration. A component added by a callback waits
            // for the next event.
            foreach (var component in target.ComponentsOf<Component>())
            {
                if (Handles(component, kind))
                {
                    handlers.Add(component);
                }
            }
            foreach (var handler in handlers)
            {
                // An earlier handler may have destroyed this one. Only destruction is checked
                // again: a handler disabled since the gathering still gets the event.
                if (handler.IsDestroyed)
                {
                    continue;
                }
                try
                {
                    Invoke(handler, eventData, kind);
                }
                catch (Exception e)
                {
                    EngineConsole.LogException(e);
                }
            }
            // Counts the handlers gathered, not those that succeeded: with two found, one throwing
            // and one destroyed before its turn, the result is still true. The value is computed
            // before the finally block empties the list.
            return handlers.Count > 0;
        }
        finally
        {
            // Emptied before it goes back, so the next borrower starts from nothing and the idle
            // list holds no components.
            handlers.Clear();
            _handlerLists.Push(handlers);
        }
    }

    /// <summary>Sends the event to the nearest object, from <paramref name="root"/> up, that handles it; returns that object or null.</summary>
    public static SceneObject? ExecuteHierarchy(SceneObject? root, PointerEventData eventData, PointerEventKind kind)
    {
        var handler = GetEventHandler(root, kind);
        if (handler is not null)
        {
            Execute(handler, eventData, kind);
        }
        // The object found is returned whatever Execute reports, so handlers that throw do not
        // turn the result into null.
        return handler;
    }

    /// <summary>The nearest object, from <paramref name="root"/> (included) up, with an enabled handler of the event.</summary>
    public static SceneObject? GetEventHandler(SceneObject? root, PointerEventKind kind)
    {
        if (!root.IsAlive())
        {
            return null;
        }
        // For a label inside a button inside a panel, where button and panel both take clicks, a
        // click starting at the label returns the button and the panel is not asked. An object
        // whose handlers are all disabled is passed over and the climb goes on.
        for (var t = root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle(t.SceneObject, kind))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Whether the object has an enabled component handling the event.</summary>
    public static bool CanHandle(SceneObject target, PointerEventKind kind)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var component in target.ComponentsOf<Component>())
        {
            if (Handles(component, kind))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Handles(Component component, PointerEventKind kind)
    {
        // Components that are not Behaviours skip this test and are judged by interface alone.
        if (component is Behaviour behaviour && !behaviour.IsActiveAndEnabled)
        {
            return false;
        }
        return kind switch
        {
            PointerEventKind.PointerEnter => component is IPointerEnterHandler,
            PointerEventKind.PointerExit => component is IPointerExitHandler,
            PointerEventKind.PointerDown => component is IPointerDownHandler,
            PointerEventKind.PointerUp => component is IPointerUpHandler,
            PointerEventKind.PointerClick => component is IPointerClickHandler,
            PointerEventKind.InitializePotentialDrag => component is IInitializePotentialDragHandler,
            PointerEventKind.BeginDrag => component is IBeginDragHandler,
            PointerEventKind.Drag => component is IDragHandler,
            PointerEventKind.EndDrag => component is IEndDragHandler,
            PointerEventKind.Scroll => component is IScrollHandler,
            _ => false,
        };
    }

    /// <summary>
    /// The casts rely on Handles having matched the same component and kind. A new kind needs a
    /// case in both switches: if it is missing here, the handler is counted but nothing is called.
    /// </summary>
    private static void Invoke(Component handler, PointerEventData data, PointerEventKind kind)
    {
        switch (kind)
        {
            case PointerEventKind.PointerEnter:
                ((IPointerEnterHandler)handler).OnPointerEnter(data);
                break;
            case PointerEventKind.PointerExit:
                ((IPointerExitHandler)handler).OnPointerExit(data);
                break;
            case PointerEventKind.PointerDown:
                ((IPointerDownHandler)handler).OnPointerDown(data);
                break;
            case PointerEventKind.PointerUp:
                ((IPointerUpHandler)handler).OnPointerUp(data);
                break;
            case PointerEventKind.PointerClick:
                ((IPointerClickHandler)handler).OnPointerClick(data);
                break;
            case PointerEventKind.InitializePotentialDrag:
                ((IInitializePotentialDragHandler)handler).OnInitializePotentialDrag(data);
                break;
            case PointerEventKind.BeginDrag:
                ((IBeginDragHandler)handler).OnBeginDrag(data);
                break;
            case PointerEventKind.Drag:
                ((IDragHandler)handler).OnDrag(data);
                break;
            case PointerEventKind.EndDrag:
                ((IEndDragHandler)handler).OnEndDrag(data);
                break;
            case PointerEventKind.Scroll:
                ((IScrollHandler)handler).OnScroll(data);
                break;
        }
    }
}
