// TEMPORARY: stand-ins for types that land with other branches; removed when they do.
using Bitewater.Engine;

namespace Bitewater.Game
{
    public class VornCamera : Behaviour
    {
        public Transform? target;
        public bool locked { get; set; }
        public void Lock() { Log.Info("VornCamera > lock"); locked = true; }
        public void Unlock() { Log.Info("VornCamera > unlock"); locked = false; }
    }
}
