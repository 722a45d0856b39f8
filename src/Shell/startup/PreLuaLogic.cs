using Engine.Core;
using Engine.Tasks;
using Engine.UI;

/// <summary>
/// The consent tip with its four buttons (agree, quit, privacy page, user-agreement page) and the one-button tip panel
/// the launch version view shows its errors on. The start sequence destroys it once the hot update has completed.
/// Main thread.
/// </summary>
public class PreLuaLogic : Behaviour
{
    public SceneObject? _tipForAgreement;
    public SceneObject? _tipCloseBtn;
    public SceneObject? _tipQuitBtn;
    public SceneObject? _privacyGo;
    public SceneObject? _privacyBtnGo;
    public SceneObject? _userGo;
    public SceneObject? _userBtnGo;
    public SceneObject? _tipGo;
    public Text? _contentLabel;
    public Button? _btn;

    /// <summary>The consent preference exists and holds 1 (the scripts write it).</summary>
    public static bool IsAgree()
    {
        var key = PrefsKey.AgreeCheckKey;
        return Preferences.HasKey(key) && Preferences.GetInt(key) == 1;
    }

    /// <summary>
    /// The one-button tip panel: shown exactly when <paramref name="content"/> is not empty, its button shown exactly
    /// when <paramref name="btn"/> is not empty and labelled with it, and a click on the button calls
    /// <paramref name="callback"/> (replacing the previous action). No content and no label hide the panel.
    /// </summary>
    public void ShowPanelTipWithBtn(string? content, string? btn, Action? callback)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (_tipGo.IsAlive())
        {
            _tipGo.SetActive(!string.IsNullOrEmpty(content));
        }
        if (_contentLabel.IsAlive())
        {
            _contentLabel.Content = content ?? string.Empty;
        }
        if (!_btn.IsAlive())
        {
            return;
        }
        _btn.SceneObject.SetActive(!string.IsNullOrEmpty(btn));
        var label = _btn.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        if (label.IsAlive())
        {
            label.Content = btn ?? string.Empty;
        }
        UIEventListener.Get(_btn.SceneObject).SetOnClick(() => callback?.Invoke());
    }

    protected override void Awake()
    {
        Listen(_tipCloseBtn, Agree);
        Listen(_tipQuitBtn, () => Application.Quit());
        Listen(_privacyBtnGo, GameStart.OpenPrivacyUrl);
        Listen(_userBtnGo, GameStart.OpenUserUrl);
        if (_tipForAgreement.IsAlive())
        {
            _tipForAgreement.SetActive(!IsAgree());
        }
    }

    private static void Listen(SceneObject? button, UIEventListener.VoidDelegate action)
    {
        if (button.IsAlive())
        {
            UIEventListener.Get(button).SetOnClick(action);
        }
    }

    // The consent is not stored here: the scripts store it; the tip stays until the start sequence removes it.
    private static void Agree()
    {
        EngineConsole.Log("同意协议，直接删除自己这些东西了..");
        var start = GameStart.Instance;
        if (start.IsAlive())
        {
            start.SartAsync().Forget();
        }
        else
        {
            EngineConsole.LogWarning("PreLuaLogic: agreed, but there is no GameStart to start.");
        }
    }
}
