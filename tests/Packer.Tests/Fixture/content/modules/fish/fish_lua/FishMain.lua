return { Start = function() return 'fish' end }
