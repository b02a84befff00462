using Kavro.Platform.Animation;

namespace Kavro.App.Data;

/// <summary>The animator of the body the record was last dressed onto.</summary>
public partial class CharectorObj
{
    public Animator? getAnimator() => gameObject?.GetComponent<Animator>();

    public void setAnimator() => animator = getAnimator();

    public void Play(string md) => animator?.Play(md);

    partial void takeBodyAnimator() => setAnimator();

    partial void playBodyAnimation(string state) => Play(state);
}
