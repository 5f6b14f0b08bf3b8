/*
 * Pins how MorphologyFilter reads two tag notations, the spaced "po:" tags and the bracketed
 * "CAT=" lists. Accepts decides whether an entry may be used, and MarksProperName whether it is a
 * name; an entry such as [CAT=nc,N=p] is neither.
 */
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class MorphologyFilterTests
{
    /// <summary>
    /// No single tag decides: N=p is refused with CAT=nc but passes with CAT=card, and CAT=np
    /// passes only in the row with SEM=mes. The T=inf row with a further $P=2 section is refused
    /// too.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("po:nom is:mas is:sg", true)]
    [InlineData("po:v1__t___zz po:infi", true)]
    [InlineData("po:npr is:epi is:inv", false)]
    [InlineData("po:prn is:fem is:inv", false)]
    [InlineData("po:patr is:epi is:inv", false)]
    [InlineData("po:loc.adv", false)]
    [InlineData("[CAT=nc,G=f,N=s]", true)]
    [InlineData("[CAT=v,T=inf,TR=t]", true)]
    [InlineData("[CAT=card,N=p]", true)]
    [InlineData("[CAT=nc,G=f,N=p]", false)]
    [InlineData("[CAT=v,T=pi,P=1,N=s]", false)]
    [InlineData("[$divergir$CAT=v,T=inf,TR=_$P=2,N=s,T=p]", false)]
    [InlineData("[CAT=np,G=m,SEM=p]", false)]
    [InlineData("[PREAO90=Dezembro,CAT=np,SEM=mes,G=m,N=s]", true)]
    [InlineData("[CAT=np,G=f,N=s,SEM=sigla]", false)]
    public void KeepsOnlyBaseFormsOfOrdinaryWords(string morphology, bool accepted)
    {
        Assert.Equal(accepted, MorphologyFilter.Accepts(morphology));
    }

    [Theory]
    [InlineData("po:npr is:epi", true)]
    [InlineData("po:prn is:mas", true)]
    [InlineData("[CAT=np,SEM=cid]", true)]
    [InlineData("[CAT=np,SEM=mes]", false)]
    [InlineData("po:nom is:mas", false)]
    [InlineData("[CAT=nc,N=p]", false)]
    public void TellsProperNames(string morphology, bool isName)
    {
        Assert.Equal(isName, MorphologyFilter.MarksProperName(morphology));
    }
}
