/*
 * Ties the start-up scene document to the shell's components: for each component type it gives the
 * registry the setters that turn a document value into a node, component, flag or colour. It keeps
 * no state of its own, so the passed registry holds the whole result and must be filled before a
 * scene is built from it. Field names are plain strings: renaming a C# field does not rename its
 * document key.
 */
using Engine.Templates;
using Engine.UI;

/// <summary>
/// The start-up scene's shell component types and the fields its document sets on them, under the fields' own names.
/// References are paths within the document. Register the engine's UI types as well (<see cref="UiComponentTypes"/>).
/// </summary>
public static class StartupComponentTypes
{
    /// <summary>
    /// In each setter, c is the component being filled, v the document's value and x the context
    /// that resolves it.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<GameStart>()
            .Field("VersionUpdateMono", (c, v, x) => c.VersionUpdateMono = x.Component<VersionUpdateMono>(v))
            .Field("preLuaLogic", (c, v, x) => c.preLuaLogic = x.Component<PreLuaLogic>(v))
            .Field("loading", (c, v, x) => c.loading = x.Node(v))
            .Field("fangChenMi", (c, v, x) => c.fangChenMi = x.Component<Image>(v));
        // A button left out stays null; PreLuaLogic then attaches no click handler to it.
        registry.Register<PreLuaLogic>()
            .Field("_tipForAgreement", (c, v, x) => c._tipForAgreement = x.Node(v))
            .Field("_tipCloseBtn", (c, v, x) => c._tipCloseBtn = x.Node(v))
            .Field("_tipQuitBtn", (c, v, x) => c._tipQuitBtn = x.Node(v))
            .Field("_privacyGo", (c, v, x) => c._privacyGo = x.Node(v))
            .Field("_privacyBtnGo", (c, v, x) => c._privacyBtnGo = x.Node(v))
            .Field("_userGo", (c, v, x) => c._userGo = x.Node(v))
            .Field("_userBtnGo", (c, v, x) => c._userBtnGo = x.Node(v))
            .Field("_tipGo", (c, v, x) => c._tipGo = x.Node(v))
            .Field("_contentLabel", (c, v, x) => c._contentLabel = x.Component<Text>(v))
            .Field("_btn", (c, v, x) => c._btn = x.Component<Button>(v));
        // errorCallback and _isWholeUpdateFinish are run-time state, so they get no setter.
        registry.Register<VersionUpdateMono>()
            .Field("_verionLabel", (c, v, x) => c._verionLabel = x.Component<Text>(v))
            .Field("_downloadSlider", (c, v, x) => c._downloadSlider = x.Component<Slider>(v))
            .Field("_downloadText", (c, v, x) => c._downloadText = x.Component<Text>(v))
            .Field("_downloadTipGo", (c, v, x) => c._downloadTipGo = x.Node(v))
            .Field("_canDownloadWhenNotWIFI", (c, v, x) => c._canDownloadWhenNotWIFI = x.Bool(v));
        // "content" names a node but the field holds its RectTransform; an unresolved node gives
        // null, and the later fitting is skipped.
        registry.Register<PrivacyMono>()
            .Field("label1", (c, v, x) => c.label1 = x.Component<HyperlinkText>(v))
            .Field("label2", (c, v, x) => c.label2 = x.Component<HyperlinkText>(v))
            .Field("btn", (c, v, x) => c.btn = x.Node(v))
            .Field("content", (c, v, x) => c.content = x.Node(v)?.RectTransform)
            .Field("color", (c, v, x) => c.color = x.Color(v))
            .Field("isUserAgreement", (c, v, x) => c.isUserAgreement = x.Bool(v));
        registry.Register<ProductInfoMono>()
            .Field("label", (c, v, x) => c.label = x.Component<Text>(v));
        // No setters: deeplinkURL is filled at run time, by Awake or the deep-link event.
        registry.Register<ProcessDeepLinkMngr>();
        registry.Register<HyperlinkText>();
    }
}
