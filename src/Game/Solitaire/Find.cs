using Platform.Scene;

namespace Solitaire.Game;

/// <summary>A find button of one rank. It handles nothing: the find row has no behaviour.</summary>
public class Find : Behaviour
{
    public int _iCardNum;
}
