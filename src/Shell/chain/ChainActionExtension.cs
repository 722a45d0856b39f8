namespace ChainActionNS;

/// <summary>Builder helpers over <see cref="ChainAction.Do(Action)"/> and the <c>DoAsync</c> forms; each returns the chain.</summary>
public static class ChainActionExtension
{
    /// <summary>Appends a step that sends the notice without values.</summary>
    public static ChainAction DoTrigger(this ChainAction chain, string eventName) =>
        chain.Do(() => NoticeManager.SendNotice(eventName));

    /// <summary>Appends a step that sends the notice with the value bound now, declared as <typeparamref name="T"/>.</summary>
    public static ChainAction DoTrigger<T>(this ChainAction chain, string eventName, T param) =>
        chain.Do(() => NoticeManager.SendNotice(eventName, param));

    public static ChainAction DoTrigger<T1, T2>(this ChainAction chain, string eventName, T1 param1, T2 param2) =>
        chain.Do(() => NoticeManager.SendNotice(eventName, param1, param2));

    public static ChainAction DoTrigger<T1, T2, T3>(
        this ChainAction chain, string eventName, T1 param1, T2 param2, T3 param3) =>
        chain.Do(() => NoticeManager.SendNotice(eventName, param1, param2, param3));

    /// <summary>Appends a plain <c>DoAsync</c> step that calls the action with the value and the resume callback.</summary>
    public static ChainAction DoAsync<F1>(this ChainAction chain, Action<F1, Action> action, F1 param) =>
        chain.DoAsync(resume => action(param, resume));

    /// <summary>Appends a one-result <c>DoAsync</c> step that calls the action with the value and the result callback.</summary>
    public static ChainAction DoAsync<T, F1>(this ChainAction chain, Action<F1, Action<T>> action, F1 param) =>
        chain.DoAsync<T>(callback => action(param, callback));

    public static ChainAction DoAsync<T, F1, F2>(
        this ChainAction chain, Action<F1, F2, Action<T>> action, F1 param1, F2 param2) =>
        chain.DoAsync<T>(callback => action(param1, param2, callback));
}
