namespace LittleWheels.Game;
