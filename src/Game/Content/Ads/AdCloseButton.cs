using SnipRun.Engine.Ui;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Content.Ads;

/// <summary>The close (or skip) button of a sample full-screen advertisement.</summary>
public sealed class AdCloseButton : Engine.Core.Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => World.GetService<Trevik>().CloseAd();
}
